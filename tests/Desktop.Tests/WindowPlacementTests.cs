/*
 * Checks that a window size survives a save and load through a folder on disk, that unusable saved
 * sizes are clamped or replaced by the default, and that the painted icon has clear corners and a
 * varied picture. xUnit builds a new instance for each test case, so each works in its own folder,
 * which Dispose removes.
 */
using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop.Tests;

/// <summary>The window's size kept between runs, and its drawn icon.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder stays absent until a test writes to it, which lets
    /// the first Load meet a missing file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "verdanto-window-" + Guid.NewGuid().ToString("N")[..8]);

    public WindowPlacementTests() => Engine.Log.ToConsole = false;

    public void Dispose()
    {
        // The icon test never creates the folder, and deleting a missing one throws
        // DirectoryNotFoundException, which is an IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_saved_size_comes_back_and_no_file_gives_the_portrait_default()
    {
        Assert.Equal(WindowPlacement.Default, WindowPlacement.Load(dir));
        new WindowPlacement(720, 1280).Save(dir);
        Assert.Equal(new WindowPlacement(720, 1280), WindowPlacement.Load(dir));
        // A leftover .tmp beside the file would mean the save had not finished its replacement.
        Assert.False(File.Exists(WindowPlacement.PathIn(dir) + ".tmp"));
    }

    [Theory]
    [InlineData("{\"Width\":10,\"Height\":99999}", 180, 16384)]
    [InlineData("{\"Width\":-5,\"Height\":0}", 180, 320)]
    [InlineData("not json", 540, 960)]
    [InlineData("{\"Width\":\"wide\",\"Height\":700}", 540, 960)]
    [InlineData("{}", 540, 960)]
    [InlineData("", 540, 960)]
    public void A_size_out_of_bounds_is_clamped_and_a_bad_file_opens_the_default(string text, int width, int height)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(WindowPlacement.PathIn(dir), text);
        using var log = Engine.Log.Capture();
        Assert.Equal(new WindowPlacement(width, height), WindowPlacement.Load(dir));
        // Width 540 marks the rows that fall back to the default, and those log one warning.
        // Clamped rows, such as 10 by 99999 becoming 180 by 16384, load without one.
        Assert.Equal(width == 540 ? 1 : 0, log.Lines(Engine.LogLevel.Warning).Count());
    }

    [Fact]
    public void The_icon_is_an_opaque_tile_with_rounded_corners()
    {
        var icon = WindowIcon.Paint();
        Assert.Equal(WindowIcon.Size, icon.Size);
        Assert.True(icon[0, 0].a < 0.1f, "the corner should be clear");
        Assert.True(icon[WindowIcon.Size / 2, WindowIcon.Size / 2].a > 0.99f);
        Assert.True(icon[4, WindowIcon.Size / 2].a > 0.99f);
        var colours = new HashSet<(int, int, int)>();
        for (int y = 0; y < icon.Size; y += 4)
            for (int x = 0; x < icon.Size; x += 4)
            {
                var c = icon[x, y];
                // Channels are cut to coarse steps of one eighth, so 0.50 and 0.55 both give 4 and
                // faint shading does not pass for separate colours.
                colours.Add(((int)(c.r * 8), (int)(c.g * 8), (int)(c.b * 8)));
            }
        Assert.True(colours.Count >= 4, "the icon should show a picture, not a flat tile");
    }
}
