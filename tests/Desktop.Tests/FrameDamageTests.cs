using System.Numerics;
using System.Text.RegularExpressions;
using Verdanto.Desktop.Rendering;

namespace Verdanto.Desktop.Tests;

/// <summary>Which rows of the stage change between two frames drawn over the same stage picture.</summary>
public class FrameDamageTests
{
    const int StageY = 40, Height = 960;
    static readonly Matrix4x4 ViewMvp = Matrix4x4.CreateScale(0.5f), Other = Matrix4x4.Identity;

    /// <summary>A flat view of a picture 10 units high: a point's height y lands on row StageY + (y + 5) × 96.</summary>
    static DepthBand Band()
    {
        var band = new DepthBand();
        band.Begin(View3D.Of(Vector3.Zero, Quaternion.Identity, 60, 540f / 960f, 0.1f, 100, orthographic: true, orthoSize: 5), StageY, Height);
        return band;
    }

    /// <summary>
    /// What is drawn over the picture, in order: "M&lt;name&gt;@&lt;row&gt;" a mesh (its name stands
    /// for its shape and colour; it stands elsewhere at another row) covering 20 rows from that row, then
    /// "q&lt;colour&gt;&lt;height&gt;" a unit quad standing at that height (in units up the picture), "!"
    /// after it if it was sent under another matrix than the view's.
    /// </summary>
    static OverPicture Frame(string items)
    {
        var over = new OverPicture();
        var p = new float[12];
        var t = new float[8];
        var c = new byte[16];
        ushort[] quad = { 0, 1, 2, 0, 2, 3 };
        foreach (var item in items.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (Regex.Match(item, @"^M(\w+)@(\d+)$") is { Success: true } m)
            {
                int row = int.Parse(m.Groups[2].Value);
                over.AddMesh(new OverMesh(null!, Matrix4x4.CreateTranslation(0, row, 0), 0, m.Groups[1].Value, false), new RowSpan(row, row + 20));
                continue;
            }
            var q = Regex.Match(item, @"^q([a-z])(-?\d+)(!?)$");
            float y = float.Parse(q.Groups[2].Value);
            for (int k = 0; k < 4; k++)
            {
                p[k * 3] = k is 1 or 2 ? 1 : 0;
                p[k * 3 + 1] = y + (k >= 2 ? 1 : 0);
                p[k * 3 + 2] = 10;
                c[k * 4] = (byte)q.Groups[1].Value[0];
            }
            over.Quads.Add(1, p, t, c, 0, 4, quad, 0, 6, 0, 0, 0, 0);
            over.Quads.Stamp(q.Groups[3].Value == "!" ? Other : ViewMvp);
        }
        return over;
    }

    [Theory]
    [InlineData("Ma@100 Mb@300 qa0 qb2", "Ma@100 Mb@300 qa0 qb2", "-")]          // the same again: nothing
    [InlineData("Ma@100 Mb@300", "Ma@100 Mb@500", "300-320 500-520")]           // one moved: where it was and where it is
    [InlineData("Ma@100 Mc@700 Mb@300", "Ma@100 Mb@300", "700-720")]            // one more between: its rows alone
    [InlineData("Ma@100", "Ma@100 Mb@300", "300-320")]                          // one gone: where it was
    [InlineData("qa0 qb2 qc-3", "qa0 qc-3", "710-810")]                         // a quad more in the middle: rows 712 to 808 and a margin
    [InlineData("qa0 qc-3", "qa0 qb2 qc-3", "710-810")]                         // and gone again
    [InlineData("qa0 qb2", "qa0 qz2", "710-810")]                               // the same place in another colour
    [InlineData("Ma@100 qa0", "Ma@100 qa1", "518-714")]                         // a quad moved, the mesh stands: where it was meets where it is
    [InlineData("Ma@100 qa0 qb2", "Mb@110 qa0 qc-3", "100-130 229-330 710-810")] // apart, the runs stay apart
    [InlineData("qa0 qb2!", "qa0 qb2!", "-")]                                   // under another matrix, but the same
    [InlineData("qa0 qb2!", "qa0 qc2!", "40-1000")]                             // changed under another matrix: every row
    public void Only_the_rows_of_what_differs_change(string now, string held, string rows)
    {
        var got = new ChangedRows();
        FrameDamage.Stage(Frame(now), Frame(held), Band(), ViewMvp, got);
        Assert.Equal(rows, got.ToString());
    }

    [Fact]
    public void A_list_that_overflowed_changes_every_row()
    {
        var full = Frame("qa0");
        var p = new float[QuadBatch.Capacity * 3];
        full.Quads.Add(1, p, new float[QuadBatch.Capacity * 2], new byte[QuadBatch.Capacity * 4], 0, QuadBatch.Capacity, new ushort[6], 0, 6, 0, 0, 0, 0);
        Assert.True(full.Quads.Overflow);
        var got = new ChangedRows();
        FrameDamage.Stage(Frame("qa0"), full, Band(), ViewMvp, got);
        Assert.Equal("40-1000", got.ToString());
    }

    /// <summary>Runs added in turn ("from-to"), then settled to at most 3 runs kept 48 rows apart.</summary>
    [Theory]
    [InlineData("100-200 300-400", "100-200 300-400", "100-200 300-400")]
    [InlineData("300-400 100-200 150-320", "100-400", "100-400")]             // one meeting both joins them
    [InlineData("100-200 200-300", "100-300", "100-300")]                     // touching runs are one
    [InlineData("100-200 230-300", "100-200 230-300", "100-300")]             // closer than the gap: joined when settled
    [InlineData("0-10 100-110 300-310 600-610 900-910", "0-10 100-110 300-310 600-610 900-910", "0-310 600-610 900-910")] // the closest joined first, till three are left
    [InlineData("500-400 700-800", "700-800", "700-800")]                     // an empty run adds nothing
    public void Changed_rows_keep_apart_until_settled(string added, string held, string settled)
    {
        var rows = new ChangedRows();
        foreach (var run in added.Split(' '))
        {
            var ends = run.Split('-').Select(int.Parse).ToArray();
            rows.Add(new RowSpan(ends[0], ends[1]));
        }
        Assert.Equal(held, rows.ToString());
        rows.Settle(DamageCut.MostRuns, DamageCut.JoinGap);
        Assert.Equal(settled, rows.ToString());
    }

    [Fact]
    public void Changed_rows_past_their_room_join_the_closest_and_lose_no_row()
    {
        var rows = new ChangedRows();
        for (int i = 0; i <= ChangedRows.Room; i++) rows.Add(new RowSpan(i * 100, i * 100 + 10 + i));
        Assert.Equal(ChangedRows.Room, rows.Count);
        for (int i = 0; i <= ChangedRows.Room; i++)
        {
            int from = i * 100, to = from + 10 + i;
            Assert.Contains(Enumerable.Range(0, rows.Count).Select(rows.Run), r => r.Holds(new RowSpan(from, to)));
        }
    }
}
