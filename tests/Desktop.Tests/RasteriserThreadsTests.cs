using Verdanto.Desktop.Hosting;

namespace Verdanto.Desktop.Tests;

public class RasteriserThreadsTests
{
    [Theory]
    [InlineData(null, 15, 11)]
    [InlineData("", 16, 12)]
    [InlineData("  ", 8, 6)]
    [InlineData(null, 5, 3)]
    // A small machine keeps a thread per core; a machine that reports none still gets one.
    [InlineData(null, 4, 4)]
    [InlineData(null, 2, 2)]
    [InlineData(null, 0, 1)]
    // What the player set stands, even a count we would not choose.
    [InlineData("3", 15, null)]
    [InlineData("0", 15, null)]
    public void Leaves_a_quarter_of_a_large_machine_and_never_overrides_the_player(string? set, int cores, int? chosen)
    {
        Assert.Equal(chosen, RasteriserThreads.Choose(set, cores));
    }
}
