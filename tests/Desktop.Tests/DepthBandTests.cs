using System.Numerics;
using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>Which rows of the stage's depth are laid as the draws over the picture ask for theirs.</summary>
public class DepthBandTests
{
    const int StageY = 40, Height = 960, M = DepthBand.Margin;

    /// <summary>A flat view of a picture 10 units high: a point's height y lands on row StageY + (y + 5) × 96.</summary>
    static DepthBand Band()
    {
        var band = new DepthBand();
        band.Begin(View3D.Of(Vector3.Zero, Quaternion.Identity, 60, 540f / 960f, 0.1f, 100, orthographic: true, orthoSize: 5), StageY, Height);
        return band;
    }

    static string Runs(DepthBand band)
    {
        int n = band.Take(out var a, out var b);
        return n switch { 0 => "-", 1 => $"{a.From}-{a.To}", _ => $"{a.From}-{a.To} {b.From}-{b.To}" };
    }

    /// <summary>Asks in turn, as "low..high" in units up the picture, each taken before the next ("all": every row).</summary>
    [Theory]
    [InlineData("0..1", "518-618")]                                  // rows 520 to 616, and a margin each side
    [InlineData("0..1 0.2..0.8", "518-618 -")]                       // inside what is laid: nothing more
    [InlineData("0..1 -1..0.5", "518-618 422-518")]                  // reaching below: only the rows below
    [InlineData("0..1 -1..2 -1..2", "518-618 422-518 618-714 -")]    // then above too; asked again, nothing
    [InlineData("0..1 -2..2", "518-618 326-518 618-714")]            // below and above at once: both
    [InlineData("0..1 3..4", "518-618 618-906")]                     // clear of it: the rows between too, one run laid
    [InlineData("-9..-7 9..12 4..9", "- - 902-1000")]                // past the stage's rows: nothing, or cut to them
    [InlineData("all 0..1", "40-1000 -")]
    public void Only_rows_asked_for_and_not_yet_laid_are_taken(string asks, string taken)
    {
        var band = Band();
        var got = new List<string>();
        foreach (var ask in asks.Split(' '))
        {
            if (ask == "all") band.AskAll();
            else
            {
                var parts = ask.Split("..").Select(float.Parse).ToArray();
                band.Ask(new[] { 0f, parts[0], 10, 0f, parts[1], 10 });
            }
            got.Add(Runs(band));
        }
        Assert.Equal(taken, string.Join(' ', got));
    }

    [Fact]
    public void Boxes_asked_together_are_taken_as_one_run_by_their_corners_and_nothing_asked_takes_nothing()
    {
        var band = Band();
        Assert.Equal("-", Runs(band));
        // A unit box stood 2 high at height 0 (rows 424 to 616), and one turned on its side at height 3: half its diagonal up and down.
        band.Ask(Matrix4x4.CreateScale(1, 2, 1) * Matrix4x4.CreateTranslation(0, 0, 10), new Vector3(-0.5f), new Vector3(0.5f));
        band.Ask(Matrix4x4.CreateRotationZ(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 3, 10), new Vector3(-0.5f), new Vector3(0.5f));
        float half = MathF.Sqrt(0.5f) * 96;
        Assert.Equal($"{424 - M}-{(int)MathF.Ceiling(StageY + 480 + 3 * 96 + half) + M}", Runs(band));
    }

    [Fact]
    public void A_point_at_the_eye_asks_for_every_row()
    {
        var band = new DepthBand();
        band.Begin(View3D.Of(Vector3.Zero, Quaternion.Identity, 60, 540f / 960f, 0.1f, 100, orthographic: false, orthoSize: 5), StageY, Height);
        band.Ask(new[] { 0f, 0, 10, 0, 0, 0 });
        Assert.Equal($"{StageY}-{StageY + Height}", Runs(band));
    }
}
