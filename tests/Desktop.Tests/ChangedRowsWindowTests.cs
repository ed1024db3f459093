using Raylib_cs;
using Verdanto.Desktop.Hosting;
using Verdanto.Desktop.Rendering;
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Desktop.Tests;

/// <summary>
/// A frame drawn only where it changes, over the window's last one, shows exactly what the same
/// frame drawn whole shows: the bot's day is played twice with the same seed and steps, once drawn
/// where it changes and once drawn whole, and every frame is read back from the window's buffer
/// and compared, band of rows by band of rows. Drawn where it changes, each frame is also read
/// from the window itself (only the rows drawn go there): it shows what the buffer holds.
/// </summary>
[Collection("Window")]
public class ChangedRowsWindowTests
{
    const int Frames = 4500;
    const int Band = 16;
    readonly WindowFixture window;

    public ChangedRowsWindowTests(WindowFixture window) => this.window = window;

    [SkippableFact]
    public void A_day_drawn_where_it_changes_shows_every_frame_as_drawn_whole()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var r = window.Renderer!;
        Skip.IfNot(FramePresent.Copies, "frames are swapped on this display, so each one is drawn whole anyway");
        try
        {
            // A first day leaves every picture the day shows made, so both days below meet the same ones.
            PlayDay(r, changedRowsOnly: false, capture: false);
            var whole = PlayDay(r, changedRowsOnly: false, capture: true);
            int missesBefore = r.DamageMisses;
            List<Shown> cut;
            using (var screen = File.Exists(WindowOnScreen.Xdotool) ? new WindowOnScreen() : null)
                cut = PlayDay(r, changedRowsOnly: true, capture: true, screen);

            Assert.Equal(whole.Count, cut.Count);
            Assert.True(cut.Count > Frames / 2, $"the day ended after {cut.Count} frames");
            Assert.Equal(missesBefore, r.DamageMisses);
            for (int i = 0; i < cut.Count; i++)
            {
                var (a, b) = (cut[i], whole[i]);
                Assert.True(a.Stage == b.Stage, $"frame {i}: the days went apart ({a.Stage} against {b.Stage})");
                var differ = Enumerable.Range(0, a.Bands.Length).Where(k => a.Bands[k] != b.Bands[k]).ToArray();
                Assert.True(differ.Length == 0,
                    $"frame {i} ({a.Stage}), drawn in {a.Rows} rows: the rows from the top {Bands(differ)} differ from the frame drawn whole");
                var shownElse = Enumerable.Range(0, a.Bands.Length).Where(k => a.OnScreen is not null && a.OnScreen[k] != a.Bands[k]).ToArray();
                Assert.True(shownElse.Length == 0,
                    $"frame {i} ({a.Stage}), drawn in {a.Rows} rows: the window shows other rows than drawn, from the top {Bands(shownElse)}");
            }
            int cutFrames = cut.Count(f => f.Rows < f.Bands.Length * Band);
            // Most of a day's frames change only in part: the test shows nothing unless they were drawn so.
            Assert.True(cutFrames > cut.Count / 2, $"only {cutFrames} of {cut.Count} frames were drawn in part");
        }
        finally
        {
            r.DrawsChangedRowsOnly = true;
        }
    }

    static string Bands(int[] bands) => string.Join(", ", bands.Select(k => $"{k * Band}-{k * Band + Band - 1}"));

    /// <summary>One frame as read back: its stage, the rows drawn into, a hash of each band of rows (of the buffer, and of the window when read).</summary>
    sealed record Shown(string Stage, int Rows, int[] Bands, int[]? OnScreen);

    static List<Shown> PlayDay(Renderer r, bool changedRowsOnly, bool capture, WindowOnScreen? screen = null)
    {
        r.DrawsChangedRowsOnly = changedRowsOnly;
        var dir = Path.Combine(Path.GetTempPath(), "verdanto-rows-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shown = new List<Shown>();
        try
        {
            var engine = new GameEngine();
            Application.persistentDataPath = dir;
            bool done = false;
            VerdantoGame.Configure(new GameOptions { Seed = 1, Autoplay = true }, new GameServices { Quit = () => done = true });
            VerdantoGame.Start(engine);
            r.MeasureTextWithFont();
            var vp = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            r.Viewport = vp;
            engine.Draw = () =>
            {
                r.CaptureNextFrame = capture;
                r.Draw(engine);
                if (!capture) return;
                var f = r.LastCapture!;
                shown.Add(new Shown(DayStages.NameOf(DayStages.Current()), r.RowsDrawnLastFrame, Hashes(f), screen is null ? null : Hashes(screen.Read(f.Width, f.Height))));
            };
            for (int frame = 0; frame < Frames && !done; frame++)
            {
                Screen.SetSize(vp.Width, vp.Height);
                engine.Step(1 / 60f);
                while (AudioBus.TryTake(out _)) { }
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return shown;
    }

    static int[] Hashes(Verdanto.Desktop.Capture.Frame f)
    {
        int stride = f.Width * 4, bands = (f.Height + Band - 1) / Band;
        var hashes = new int[bands];
        for (int k = 0; k < bands; k++)
        {
            int from = k * Band, to = Math.Min(f.Height, from + Band);
            var h = new HashCode();
            h.AddBytes(f.Rgba.AsSpan(from * stride, (to - from) * stride));
            hashes[k] = h.ToHashCode();
        }
        return hashes;
    }
}
