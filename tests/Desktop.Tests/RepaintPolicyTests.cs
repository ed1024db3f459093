using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>How often a new picture of the interface is painted while the interface moves or stands.</summary>
public class RepaintPolicyTests
{
    /// <summary>
    /// Frames in turn, each "c" (the picture covered it) or "s" (it did not: a new one is painted if
    /// it may); returns the frames painted in, from 1.
    /// </summary>
    static string Painted(string frames)
    {
        var policy = new RepaintPolicy();
        var painted = new List<int>();
        for (int f = 0; f < frames.Length; f++)
        {
            policy.NextFrame();
            if (frames[f] == 'c') policy.Covered();
            else if (policy.MayPaint())
            {
                policy.Painted();
                painted.Add(f + 1);
            }
        }
        return string.Join(' ', painted);
    }

    [Theory]
    [InlineData("ssssssssssssssssssssssssssssss", "1 10 27")] // out of date at every frame: at once, then after 8 frames, then after 16
    [InlineData("scccscccsccc", "1 5 9")]                     // each picture covers a few frames: painted whenever one goes out of date
    [InlineData("sssssssssscc" + "s", "1 10 13")]             // one that lasts sets the wait back
    public void An_interface_on_the_move_is_painted_ever_less_often(string frames, string expected) =>
        Assert.Equal(expected, Painted(frames));

    [Fact]
    public void While_a_picture_covers_a_check_for_a_fuller_one_comes_every_thirty_frames()
    {
        var policy = new RepaintPolicy();
        policy.Painted();
        var checks = new List<int>();
        for (int f = 1; f <= 75; f++)
        {
            if (policy.NextFrame()) { checks.Add(f); policy.Rechecked(); }
            policy.Covered();
        }
        Assert.Equal(new[] { 30, 60 }, checks);
    }
}
