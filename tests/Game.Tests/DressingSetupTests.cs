/*
 * Opens a world at the lemon stage on a chosen day, moves it on to dressing and follows the
 * ingredient sets as they fall. The plates are fixed by the day the scene opened with, while the
 * set that drops is picked from the day number when the fall begins, about a second into the
 * transition. The save therefore has to be written before the launch, and the second test changes
 * the day within that second.
 */
namespace Verdanto.Game.Tests;

/// <summary>The dressing table's salad version by day, and the drop of the ingredients into the bowl.</summary>
public class DressingSetupTests
{
    static SaveObject Save(int day) => SaveRecords.Record(day: day);

    /// <summary>
    /// Pickup and cutting are passed through without play, just to reach the stage in order. The
    /// caller owns the returned world and disposes it.
    /// </summary>
    static GameWorld AtTheLemonStage(int day)
    {
        var w = new GameWorld();
        w.WriteSave(Save(day));
        w.Launch();
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.Flow.StartLemonState();
        w.Step();
        return w;
    }

    [Theory]
    [InlineData(-2, false)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(30, true)]
    public void The_days_salad_sets_the_plates_and_drops_its_ingredients_a_second_into_the_stage(int day, bool fattoush)
    {
        using var w = AtTheLemonStage(day);
        Assert.Equal(!fattoush, w.Find("TabboulehPlate").activeSelf);
        Assert.Equal(!fattoush, w.Find("BurghulPlate").activeSelf);
        Assert.Equal(fattoush, w.Find("FattoushPlate").activeSelf);
        Assert.Equal(fattoush, w.Find("PitaBreadPlate").activeSelf);

        // The salad sets lie at a height above the bowl; one is expected to fall to 0 and the
        // other to keep its height.
        var dropping = w.Find(fattoush ? "FattoushSaladIngredients" : "TabboulehSaladIngredients").transform;
        var staying = w.Find(fattoush ? "TabboulehSaladIngredients" : "FattoushSaladIngredients").transform;
        float height = dropping.localPosition.Y, other = staying.localPosition.Y;
        Assert.True(height > 0);
        // Only the height changes: an ingredient set placed off the bowl's middle stays off it.
        dropping.localPosition = new System.Numerics.Vector3(0.3f, height, -0.2f);

        w.Flow.ChangeTransitionState(TransitionStates.DressingState);
        // Brackets the fall by time since the transition: untouched at 0.98 s, on its way at 1.08
        // s and landed at 1.22 s.
        w.Run(0.98f);
        Assert.Equal(height, dropping.localPosition.Y);
        w.Run(0.1f);
        Assert.InRange(dropping.localPosition.Y, 0.01f, height - 0.01f);
        w.Run(0.14f);
        Assert.Equal(0f, dropping.localPosition.Y, 4);
        Assert.Equal(0.3f, dropping.localPosition.X);
        Assert.Equal(-0.2f, dropping.localPosition.Z);
        Assert.Equal(other, staying.localPosition.Y);
    }

    [Theory]
    [InlineData(7, 8, "FattoushSaladIngredients")]
    [InlineData(8, 7, "TabboulehSaladIngredients")]
    public void The_drop_follows_the_day_number_of_the_moment_it_falls(int opened, int atDrop, string drops)
    {
        using var w = AtTheLemonStage(opened);
        w.Flow.ChangeTransitionState(TransitionStates.DressingState);
        w.Run(0.5f);
        // Half a second in, the fall has not begun, so the new number still counts: opened on day
        // 7 and set to 8, the Fattoush set drops.
        w.GM.DaysManager!.SetCurrentDayNumber(atDrop);
        w.Run(0.8f);
        Assert.Equal(0f, w.Find(drops).transform.localPosition.Y, 4);
    }
}
