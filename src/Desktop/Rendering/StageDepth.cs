using System.Numerics;
using Raylib_cs;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The stage picture's depth laid into the window only in the rows something is drawn over it
/// (see <see cref="DepthBand"/>): a frame with a lemon being squeezed in the middle of the screen
/// moves the kitchen's depth there, not over the whole window. Before anything is drawn, the meshes
/// not in the picture ask by their bounding spheres and the stage's quads, gathered once without
/// being sent, by their corners; the picture then goes down with its depth in those rows. Should a
/// draw still reach past them, its rows are laid just before it is sent. A batch sent under any
/// other matrix than the stage's view asks for every row. Armed only while the stage is drawn.
/// </summary>
public sealed class StageDepth
{
    readonly DepthBand band = new();
    StagePicture? picture;
    int x, stageY;
    Matrix4x4 viewMvp;

    /// <summary>Whether the stage being drawn takes its depth from here (else the window holds it all already).</summary>
    public bool Armed => picture is not null;

    /// <summary>The stage is drawn from here in this view over <paramref name="from"/>'s colour, laid without its depth.</summary>
    public void Arm(StagePicture from, int left, int yFromBottom, int height, in View3D view, int width = 0)
    {
        picture = from;
        x = left;
        stageY = yFromBottom;
        viewMvp = Raymath.MatrixMultiply(view.View, view.Projection);
        band.Begin(view, yFromBottom, height, left, width);
    }

    /// <summary>Every row something is drawn over the picture in this frame so far: those laid and those asked for and not laid yet.</summary>
    public RowSpan Over => band.Laid.With(band.AskedRows);

    /// <summary>The part of the window a box carried by a model matrix covers in the armed view; nothing is asked.</summary>
    public ScreenArea AreaOf(in Matrix4x4 model, Vector3 least, Vector3 most) => band.AreaOf(model, least, most);

    /// <summary>
    /// Into <paramref name="into"/>, the rows where what is drawn over the picture now (<paramref name="now"/>) differs from what
    /// was drawn over it in a frame the window holds (<paramref name="held"/>), in the armed view.
    /// </summary>
    public void ChangedSince(OverPicture now, OverPicture held, ChangedRows into) => FrameDamage.Stage(now, held, band, viewMvp, into);

    /// <summary>The rows quads with these corners, sent under this matrix, reach (every row under any other matrix than the view's, or when not armed).</summary>
    public RowSpan Reach(ReadOnlySpan<float> xyz, in Matrix4x4 mvp) => picture is not null && mvp == viewMvp ? band.RowsOf(xyz) : DamageCut.Anywhere;

    public void Disarm()
    {
        picture = null;
        still = null;
    }

    /// <summary>A mesh with this bounding box (least and most corner), carried by this model matrix into the view's world, is to be sent; returns its rows (none when not armed).</summary>
    public RowSpan Ask(in Matrix4x4 model, Vector3 least, Vector3 most) => picture is not null ? band.Ask(model, least, most) : RowSpan.None;

    /// <summary>A batch of quads with these corners would be sent under this matrix.</summary>
    public void Ask(ReadOnlySpan<float> xyz, in Matrix4x4 mvp)
    {
        if (picture is null) return;
        if (mvp == viewMvp) band.Ask(xyz);
        else band.AskAll();
    }

    /// <summary>A batch of quads with these corners, sent under this matrix, is about to go out: its rows are laid first.</summary>
    public void BeforeQuads(ReadOnlySpan<float> xyz, in Matrix4x4 mvp)
    {
        Ask(xyz, mvp);
        Lay();
    }

    /// <summary>
    /// The picture's colour laid over the whole stage, and its depth in the rows asked for so far,
    /// before anything is drawn; but for the rows <paramref name="rows"/> lays from its picture of
    /// the stage and the interface together (see <see cref="StillRows.Hold"/>), the interface's
    /// picture standing at <paramref name="interfacePicture"/>'s version. False if GL refused; the
    /// picture is then never used again.
    /// </summary>
    public bool LayWithColour(StillRows? rows = null, long interfacePicture = 0)
    {
        if (picture is null) return false;
        int runs = band.Take(out var laid, out _);
        if (runs == 0) laid = default;
        still = rows;
        rows?.Hold(laid.From, laid.To, interfacePicture);
        bool done = rows is { Holding: true }
            ? rows.LayStage(laid.From, laid.To)
            : runs > 0 ? picture.CopyWithDepthIn(x, stageY, laid.From, laid.To) : picture.CopyTo(x, stageY, withDepth: false);
        if (!done) picture = null;
        return done;
    }

    /// <summary>Lays the rows asked for that are not laid yet (where they meet rows laid from the picture of both, the stage's colour goes back there first).</summary>
    public void Lay()
    {
        if (picture is null) return;
        int runs = band.Take(out var first, out var second);
        if (runs > 0 && !LayRows(first.From, first.To)) { picture = null; return; }
        if (runs > 1 && !LayRows(second.From, second.To)) picture = null;
    }

    bool LayRows(int from, int to)
    {
        still?.DepthLaid(from, to);
        if (still is { Holding: true } && still.Held.Meets(from, to) && !still.Release()) return false;
        return picture!.CopyDepthRows(x, stageY, from, to);
    }

    StillRows? still;
}
