using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>Runs of rows: what a picture lies in, less what is drawn into it.</summary>
public class RowRunsTests
{
    static RowRuns Of(string runs)
    {
        var r = new RowRuns();
        foreach (var s in runs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var v = s.Split('-').Select(int.Parse).ToArray();
            Assert.True(r.Add(v[0], v[1]), $"{s} was refused");
        }
        return r;
    }

    static string Show(RowRuns r) => string.Join(' ', Enumerable.Range(0, r.Count).Select(i => r.Run(i)).Select(x => $"{x.From}-{x.To}"));

    /// <summary>Runs as "from-to" separated by spaces, less the rows from-to given.</summary>
    [Theory]
    [InlineData("0-40 800-960", "300-600", "0-40 800-960")]     // the lemon's depth between a top bar and a banner: nothing lost
    [InlineData("0-40 800-960", "0-0", "0-40 800-960")]         // no depth at all
    [InlineData("0-40 800-960", "780-820", "0-40 820-960")]     // the depth reaching the banner's top rows
    [InlineData("100-500", "200-300", "100-200 300-500")]       // a run cut in two
    [InlineData("100-500 600-700", "50-650", "650-700")]        // a run gone, another cut
    [InlineData("100-500", "100-500", "")]                      // all of it
    public void Rows_without_a_run_keep_only_what_lies_outside_it(string runs, string without, string left)
    {
        var w = without.Split('-').Select(int.Parse).ToArray();
        var into = new RowRuns();
        Of(runs).Without(w[0], w[1], into);
        Assert.Equal(left, Show(into));
        Assert.Equal(left.Split(' ', StringSplitOptions.RemoveEmptyEntries).Sum(s => s.Split('-').Select(int.Parse).Aggregate((a, b) => b - a)), into.Rows);
    }

    [Fact]
    public void Runs_that_meet_become_one_and_runs_out_of_order_or_past_the_room_are_refused()
    {
        var r = new RowRuns(room: 2);
        Assert.True(r.Add(0, 10));
        Assert.True(r.Add(10, 20));
        Assert.True(r.Add(30, 30));
        Assert.Equal("0-20", Show(r));
        Assert.False(r.Add(15, 40));
        Assert.True(r.Add(40, 50));
        Assert.False(r.Add(60, 70));
        Assert.Equal("0-20 40-50", Show(r));
        Assert.True(r.Meets(19, 25));
        Assert.False(r.Meets(20, 40));
        Assert.True(Of("0-20 40-50").SameAs(r));
        Assert.False(Of("0-20 40-51").SameAs(r));
    }
}
