using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>What the stage cameras see: the dressing bowl's hollow, the cutting belt through the fog.</summary>
public class StageViewTests
{
    [Fact]
    public void The_dressing_camera_looks_into_the_bowl_down_to_its_bottom()
    {
        using var w = new GameWorld().Launch();
        var bowl = w.Find("DressingBowl").transform;
        Assert.Same(Mesh.Bowl, bowl.gameObject.GetComponent<MeshRenderer>()!.mesh);
        var camera = w.Find("DressingCamera").transform.position;
        var scale = bowl.lossyScale;
        float rim = bowl.position.Y + scale.Y / 2;
        var bottom = bowl.position with { Y = rim - Mesh.BowlInnerDepth * scale.Y };
        Assert.True(camera.Y > rim, "the camera is below the rim");

        // The sight line to the middle of the hollow's bottom passes through the opening, well inside the rim.
        float t = (camera.Y - rim) / (camera.Y - bottom.Y);
        var through = Vector3.Lerp(camera, bottom, t);
        float off = Vector2.Distance(new Vector2(through.X, through.Z), new Vector2(bowl.position.X, bowl.position.Z));
        Assert.True(off < 0.6f * Mesh.BowlInnerRadius * scale.X, $"the sight line crosses the rim {off:0.00} from the middle");

        // The salad settles inside, below the rim.
        foreach (var holder in new[] { "TabboulehSaladIngredientsHolder", "FattoushSaladIngredientsHolder" })
        {
            float y = w.Find(holder).transform.position.Y;
            Assert.InRange(y, bottom.Y, rim);
        }
    }

    [Fact]
    public void Through_the_cutting_fog_the_belt_from_where_veggies_come_in_to_the_knife_keeps_at_least_half_its_colour()
    {
        using var w = new GameWorld().Launch();
        w.Flow.StartPickupState();
        w.Flow.StartCuttingState();
        w.Step();
        Assert.True(RenderSettings.fog);
        Assert.Equal(TransitionManager.CuttingFogDensity, RenderSettings.fogDensity);
        var camera = w.Find("CuttingCamera").transform.position;
        var spawn = w.GM.Veggies[0].transform.position;
        var knife = new Vector3(Verdanto.Game.Scenes.GameScene.KnifePivot.X, 1.3f, 0);
        float worst = 1;
        // The share of a colour the fog leaves at a distance, as the lit program mixes it.
        for (float t = 0; t <= 1.001f; t += 0.1f)
        {
            var p = Vector3.Lerp(spawn, knife, t);
            worst = MathF.Min(worst, MathF.Exp(-RenderSettings.fogDensity * Vector3.Distance(camera, p)));
        }
        Assert.True(worst >= 0.5f, $"the fog leaves only {worst:0.00} of a veggie's colour on its way to the knife");
    }
}
