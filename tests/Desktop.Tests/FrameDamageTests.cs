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
                over.AddMesh(new OverMesh(null!, Matrix4x4.CreateTranslation(0, row, 0), 0, m.Groups[1].Value, false), ScreenArea.Across(new RowSpan(row, row + 20)));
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
    public void What_changes_over_the_stage_keeps_to_its_columns()
    {
        // The stage 540 columns wide from column 100: the view is 2.8125 units to each side, so a quad from 0 to 1 across lies in columns 370 to 466.
        var band = new DepthBand();
        band.Begin(View3D.Of(Vector3.Zero, Quaternion.Identity, 60, 540f / 960f, 0.1f, 100, orthographic: true, orthoSize: 5), StageY, Height, 100, 540);
        var got = new ChangedRows();
        FrameDamage.Stage(Frame("qa0"), Frame("qb0"), band, ViewMvp, got);
        Assert.Equal(1, got.Count);
        Assert.Equal(new RowSpan(518, 618), got.Run(0));
        var columns = got.Columns(0);
        Assert.InRange(columns.From, 366, 368);
        Assert.InRange(columns.To, 466, 468);
        // Changed under another matrix, it may lie anywhere on the stage: every row, every column.
        got.Clear();
        FrameDamage.Stage(Frame("qa0!"), Frame("qb0!"), band, ViewMvp, got);
        Assert.Equal("40-1000", got.ToString());
    }

    [Fact]
    public void What_changes_in_the_interface_keeps_to_its_shapes_rows_and_columns()
    {
        // Window pixels, y down, in a window 960 tall: a shape from (100, 50) to (140, 90) changes colour.
        var now = Shapes(('a', 10, 10, 30, 30), ('b', 100, 50, 140, 90));
        var last = Shapes(('a', 10, 10, 30, 30), ('c', 100, 50, 140, 90));
        var got = new ChangedRows();
        FrameDamage.Interface(now, last, 960, got);
        Assert.Equal("868-912@98-142", got.ToString());
    }

    static InterfaceShapes Shapes(params (char Colour, float X0, float Y0, float X1, float Y1)[] shapes)
    {
        var list = new InterfaceShapes();
        var p = new float[12];
        var c = new byte[16];
        ushort[] quad = { 0, 1, 2, 0, 2, 3 };
        foreach (var (colour, x0, y0, x1, y1) in shapes)
        {
            float[] corners = { x0, y0, x1, y0, x1, y1, x0, y1 };
            for (int k = 0; k < 4; k++) { p[k * 3] = corners[k * 2]; p[k * 3 + 1] = corners[k * 2 + 1]; c[k * 4] = (byte)colour; }
            list.Add(1, p, new float[8], c, 0, 4, quad, 0, 6, x0, y0, x1, y1);
        }
        list.Stamp(Matrix4x4.Identity);
        return list;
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

    /// <summary>Runs added in turn ("from-to", "@from-to" for its columns when not all), then settled to at most 3 runs kept 48 rows apart.</summary>
    [Theory]
    [InlineData("100-200 300-400", "100-200 300-400", "100-200 300-400")]
    [InlineData("300-400 100-200 150-320", "100-400", "100-400")]             // one meeting both joins them
    [InlineData("100-200 200-300", "100-300", "100-300")]                     // touching runs are one
    [InlineData("100-200@10-50 150-300@40-90 500-600@0-20", "100-300@10-90 500-600@0-20", "100-300@10-90 500-600@0-20")] // joined, their columns join too
    [InlineData("100-200 230-300", "100-200 230-300", "100-300")]             // closer than the gap: joined when settled
    [InlineData("0-10 100-110 300-310 600-610 900-910", "0-10 100-110 300-310 600-610 900-910", "0-310 600-610 900-910")] // the closest joined first, till three are left
    [InlineData("500-400 700-800", "700-800", "700-800")]                     // an empty run adds nothing
    public void Changed_rows_keep_apart_until_settled(string added, string held, string settled)
    {
        var rows = new ChangedRows();
        foreach (var run in added.Split(' '))
        {
            var parts = run.Split('@');
            var ends = parts[0].Split('-').Select(int.Parse).ToArray();
            var cols = parts.Length > 1 ? parts[1].Split('-').Select(int.Parse).ToArray() : null;
            rows.Add(new ScreenArea(new RowSpan(ends[0], ends[1]), cols is null ? ScreenArea.AllColumns : new RowSpan(cols[0], cols[1])));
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
