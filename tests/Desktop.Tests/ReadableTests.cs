/*
 * Plays the game through its screens in a real window and measures how well the words stand out
 * from what lies behind them; a second class compares the window's text widths with the headless
 * ones. The long test moves the game from state to state, renders until a screen has settled and
 * calls Measure, which draws the frame with and without the words found by WordsOnScreen. Findings
 * from all the screens gather in one Look, which is written to a report and asserted only at the
 * end, so one bad word does not hide the others.
 */
using System.Numerics;
using Verdanto.Desktop.Capture;
using Verdanto.Engine;
using Verdanto.Game;
using Verdanto.Game.Scenes.Content;
using Color = Verdanto.Engine.Color;

namespace Verdanto.Desktop.Tests;

/// <summary>
/// Every word on the day's screens reads against what is drawn behind it: the letters' colour
/// against the background sampled from a real frame with the words taken away (an outline counts
/// as the background), at least 3:1 — the veggie-coloured warning words of the pale veggies too.
/// </summary>
[Collection("Window")]
public class ReadableTests
{
    const float Least = 3f;
    readonly WindowFixture window;
    public ReadableTests(WindowFixture window) => this.window = window;

    /// <summary>
    /// Running result handed to each Measure call. Texts counts only words that were really
    /// measured, and Lowest starts at the largest float so that the first measured word replaces
    /// it.
    /// </summary>
    sealed class Look
    {
        public readonly List<string> Faults = new();
        public int Texts;
        public float Lowest = float.MaxValue;
        public string LowestText = "";
    }

    /// <summary>The words on screen now, each with its rectangle in frame pixels (origin top-left).</summary>
    static List<(Text text, Rect ink)> WordsOnScreen(GameEngine engine)
    {
        var words = new List<(Text, Rect)>();
        foreach (var canvas in engine.View.CanvasesInDrawOrder())
        {
            // Only overlay canvases count here. Words on a canvas of another mode are not picked
            // up by the second loop either, since it passes over text that has a root canvas.
            if (canvas.renderMode != RenderMode.ScreenSpaceOverlay || !canvas.isActiveAndEnabled) continue;
            foreach (var t in canvas.GetComponentsInChildren<Text>())
            {
                if (!Shows(t)) continue;
                var m = t.rectTransform.LocalToScreen();
                // Overlay text has no depth, so z is fixed at 1 to pass the behind-the-camera test
                // in Bounds.
                words.Add((t, Bounds(t, p => { var s = Vector2.Transform(p, m); return new Vector3(s, 1); })));
            }
        }
        var cam = Engine.Camera.current;
        // Without a camera, world text has no place on the screen, so the canvas words are the
        // whole answer.
        if (cam is null) return words;
        var roots = new List<GameObject>();
        engine.View.CollectLiveRoots(roots);
        foreach (var root in roots)
            foreach (var t in root.GetComponentsInChildren<Text>())
            {
                // Text under a canvas belongs to the loop above and would be listed twice; text
                // shrunk to almost nothing has no letters to measure.
                if (t.transform is RectTransform { rootCanvas: not null } || !Shows(t) || t.transform.lossyScale.X < 1e-5f) continue;
                var m = t.transform.localToWorldMatrix;
                words.Add((t, Bounds(t, p => cam.WorldToScreenPoint(Vector3.Transform(new Vector3(p, 0), m)))));
            }
        return words;
    }

    /// <summary>
    /// Blank text and text faded below half strength are left out, so a word caught while fading in
    /// or out is not judged.
    /// </summary>
    static bool Shows(Text t) => t.isActiveAndEnabled && t.text.Trim().Length > 0 && t.EffectiveAlpha() >= 0.5f;

    /// <summary>
    /// Maps the four corners of the inked area and takes their extremes, so turned text gets an
    /// upright box around it. A corner at or behind the camera gives an empty rectangle, which
    /// Measure drops as too small.
    /// </summary>
    static Rect Bounds(Text t, Func<Vector2, Vector3> toScreen)
    {
        var ink = t.Layout().InkRect(t.Box);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in new[] { new Vector2(ink.xMin, ink.yMin), new Vector2(ink.xMin, ink.yMax), new Vector2(ink.xMax, ink.yMax), new Vector2(ink.xMax, ink.yMin) })
        {
            var s = toScreen(p);
            if (s.Z <= 0) return default;
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        // Frame rows run from the top.
        return new Rect(x0, Screen.height - y1, x1 - x0, y1 - y0);
    }

    static Color At(Frame f, int x, int y)
    {
        var p = f.Pixel(x, y);
        return Color.Rgb(p.r, p.g, p.b);
    }

    /// <summary>
    /// Sum of the three channel differences, from 0 to 3; the 0.12 used in Measure is about 31
    /// steps of 255 spread over the channels.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);

    /// <summary>
    /// Takes the middle value of each channel by itself, so a few odd pixels do not shift the
    /// result, though the mix may be a colour that no pixel has. With an even count the upper
    /// middle is used: the third of four.
    /// </summary>
    static Color Median(List<Color> cs)
    {
        if (cs.Count == 0) return Color.clear;
        float M(Func<Color, float> f) { var v = cs.Select(f).OrderBy(x => x).ToList(); return v[v.Count / 2]; }
        return new Color(M(c => c.r), M(c => c.g), M(c => c.b));
    }

    /// <summary>Renders the screen with its words and without, and measures each word against what is behind it.</summary>
    void Measure(GameEngine engine, string screen, Look look)
    {
        float scale = Time.timeScale;
        // With game time stopped, the two frames should differ only by the words; the finally
        // block puts the former speed back.
        Time.timeScale = 0;
        try
        {
            var with = window.Render(engine, 2);
            var words = WordsOnScreen(engine);
            foreach (var (t, _) in words) t.enabled = false;
            var without = window.Render(engine, 2);
            // Shows let through enabled texts only, so switching them all on again restores the
            // state they had.
            foreach (var (t, _) in words) t.enabled = true;
            // Pictures are saved only when the variable is set. The screen's name is cut to
            // letters and digits: "the order" gives readable-theorder.png.
            if (Environment.GetEnvironmentVariable("VERDANTO_SHOTS") is { } shots) with.SavePng(Path.Combine(shots, "readable-" + string.Concat(screen.Where(char.IsLetterOrDigit)) + ".png"));

            foreach (var (t, ink) in words)
            {
                // The box is clipped to the frame, so a word partly outside is judged by its
                // visible part and one wholly outside is skipped below.
                int x0 = Math.Max(0, (int)ink.x), x1 = Math.Min(with.Width - 1, (int)ink.xMax);
                int y0 = Math.Max(0, (int)ink.y), y1 = Math.Min(with.Height - 1, (int)ink.yMax);
                if (x1 - x0 < 3 || y1 - y0 < 3) continue;
                var behind = new List<Color>();
                int letters = 0;
                var fill = t.color;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var a = At(with, x, y);
                        var b = At(without, x, y);
                        // A pixel that hardly changes between the frames is not covered by the
                        // word. The rest are letter or outline, and their colour without the word
                        // is the background.
                        if (Distance(a, b) < 0.12f) continue;
                        behind.Add(b);
                        // Counts pixels that look like the fill blended over the background at the
                        // text's alpha; outline pixels of another colour changed too but do not
                        // count.
                        if (Distance(a, Color.Lerp(b, fill, t.EffectiveAlpha())) < 0.2f) letters++;
                    }
                // Too few changed pixels give no reliable background, so the word is neither
                // judged nor counted in Texts.
                if (behind.Count < 12) continue;
                look.Texts++;
                var background = Median(behind);
                var letter = Color.Lerp(background, fill, t.EffectiveAlpha());
                // An outline is what the letters stand on.
                if (t.OutlineColor() is { a: > 0 } o) background = Color.Lerp(background, o, o.a * t.EffectiveAlpha());
                float contrast = Color.Contrast(letter, background);
                var name = $"[{screen}] \"{t.text.Replace('\n', ' ')}\" ({t.gameObject.name})";
                if (contrast < look.Lowest) { look.Lowest = contrast; look.LowestText = name; }
                if (contrast < Least) look.Faults.Add($"{name}: {contrast:0.00}:1 against {background}");
                // The word changed the frame, yet almost nowhere in its own colour. This is a
                // separate fault, so one word can add two.
                if (letters < 6) look.Faults.Add($"{name}: its letters are not seen in the frame");
            }
        }
        finally
        {
            Time.timeScale = scale;
        }
    }

    [SkippableFact]
    public void Every_word_of_the_days_screens_reads_at_three_to_one_the_pale_warning_words_too()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var dir = Path.Combine(Path.GetTempPath(), "verdanto-read-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var look = new Look();
        try
        {
            var engine = new GameEngine();
            // Set before the game is configured, so that the run starts with an empty data folder
            // and leaves none of its data in the usual one.
            Application.persistentDataPath = dir;
            VerdantoGame.Configure(new GameOptions { Seed = 3, Ads = "delay=0.1" });
            VerdantoGame.Register(engine);
            engine.LoadSceneNow(VerdantoGame.GameSceneIndex);
            // Measure stops game time, so opening animations have to run out here, before it is
            // called.
            window.Render(engine, 30);
            var gm = VerdantoGameManager.Instance!;
            var flow = TransitionManager.Instance!;
            Measure(engine, "the order", look);

            flow.StartPickupState();
            window.Render(engine, 30);
            Measure(engine, "pickup", look);

            flow.StartCuttingState();
            window.Render(engine, 30);
            foreach (var kind in VeggieKinds.All)
            {
                gm.UIManager!.PopWarningWord(kind.WarningText, kind.Body);
                window.Render(engine, 20);
                Measure(engine, $"cutting, {kind.Name}", look);
                // Gives the word time to go before the next kind's word is popped.
                window.Render(engine, 90);
            }

            // The belt runs dry meanwhile; this walk goes on to the lemon as "No thanks" would.
            gm.UIManager!.FailedCanvas.SetActive(false);
            flow.StartLemonState();
            flow.StartDressingState();
            window.Render(engine, 90);
            Measure(engine, "dressing", look);
            gm.UIManager!.EnableDressingStageEndCanvas(true);
            window.Render(engine, 10);
            Measure(engine, "salad ready", look);

            flow.StartEvaluationState();
            window.Render(engine, 60 * 10);
            Measure(engine, "earning choices", look);
            gm.OnClickThanksBTN();
            window.Render(engine, 60 * 4);
            Measure(engine, "donation", look);
        }
        finally
        {
            // A folder that cannot be deleted must not replace the test's own result, so an
            // IOException is dropped.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        var summary = $"{look.Texts} texts sampled, lowest contrast {look.Lowest:0.00}:1 ({look.LowestText})";
        // Written before the assertions, so the report is there after a failed run as well.
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "readable.txt"), summary + "\n" + string.Join("\n", look.Faults) + "\n");
        // Without this floor, a run that found no words would have no faults and pass.
        Assert.True(look.Texts > 20, summary);
        Assert.True(look.Faults.Count == 0, summary + "\n" + string.Join("\n", look.Faults));
    }
}

/// <summary>The interface is measured with the window's own font, and headless runs measure the same.</summary>
[Collection("Window")]
public class TextMeasureTests
{
    readonly WindowFixture window;
    public TextMeasureTests(WindowFixture window) => this.window = window;

    [SkippableTheory]
    [InlineData("Enough Tomato!", true)]
    [InlineData("Cinnamon", true)]
    [InlineData("Every coin in the jar feeds a family.", true)]
    [InlineData("https://www.wfp.org/", false)]
    [InlineData("Type your e-mail and press Enter to get this recipe", false)]
    public void The_window_measures_words_as_its_font_draws_them_and_the_headless_stand_in_agrees(string words, bool bold)
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        // The comparison means something only while the window's own font does the measuring.
        Skip.If(window.Renderer is null || TextMeasure.Current is not Rendering.FontMeasure, "the window has no font of its own");
        // Adds up the advance of one character after another, in letter heights, so no spacing
        // between particular pairs is included.
        float Width(ITextMeasure m) { float w = 0; foreach (var ch in words) w += m.Advance(ch, bold); return w; }
        float real = Width(TextMeasure.Current), stand = Width(ApproximateTextMeasure.Instance);
        // Guards against a font that measures nothing: the 14 characters of "Enough Tomato!" must
        // come to more than 4.2 letter heights.
        Assert.True(real > words.Length * 0.3f, $"the window measures {real}");
        // The limit is 1% of the whole phrase, so a real width of 7 allows 0.07; small differences
        // of single characters may cancel out.
        Assert.True(MathF.Abs(real - stand) <= 0.01f * real, $"window {real:0.000}, headless {stand:0.000} letter heights");
    }
}
