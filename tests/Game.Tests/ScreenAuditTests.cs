/*
 * Plays game days on a simulated phone screen and hands the screens it passes to a ScreenAudit,
 * which collects offences. A test makes one audit and lends it to one or more Walks; a Walk owns a
 * GameWorld and sets up the static screen, options and safe area, so one Walk must be disposed
 * before the next begins. PlayDay is the shared route from the order to the donation screen, and
 * Conclude writes the collected report and fails the test if there is any offence.
 */
using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>
/// Real days walked through the controls on screen, on a phone-sized screen with a notch; at every
/// screen state the audit looks at what the player can reach and read.
/// </summary>
public class ScreenAuditTests
{
    /// <summary>
    /// Notched is worked out from these: 17 off one edge and 22 off the other leave 921 of the 960
    /// in height, at full width.
    /// </summary>
    const int Width = 540, Height = 960;
    /// <summary>A phone's cut-outs: a notch at the top and the home bar at the foot.</summary>
    static readonly Rect Notched = new(0, 17, Width, Height - 17 - 22);

    /// <summary>
    /// Repeats one flag five times, so a save has either all five decorations or none of them.
    /// </summary>
    static SaveObject Save(int day, int cash = 150, int jar = 0, bool bought = false) =>
        SaveRecords.Record(cash, jar, day, [.. Enumerable.Repeat(bought, 5)]);

    /// <summary>
    /// Owns its world but only borrows the audit, so the findings outlive the walk and add up over
    /// several walks.
    /// </summary>
    sealed class Walk : IDisposable
    {
        public readonly GameWorld W;
        public readonly ScreenAudit Audit;

        public Walk(ScreenAudit audit, SaveObject? save = null, string? ads = "length=3")
        {
            // The save and the options are set before Launch so that the game starts from them.
            // The safe area is static, which is why Dispose has to clear it.
            W = new GameWorld();
            Screen.SetSize(Width, Height);
            if (save is not null) W.WriteSave(save);
            VerdantoGame.Configure(new GameOptions { Seed = 7, Ads = ads });
            Screen.SetSafeArea(Notched);
            W.Launch();
            // The banner loads in a second and stays; every screen is looked at with it up.
            W.Run(1.2f);
            Audit = audit;
        }

        public void Look(string screen) => Audit.Check(W.Engine, screen);
        /// <summary>Presses the control of that name that is on screen now, as a finger would.</summary>
        public void Tap(string name)
        {
            var roots = new List<GameObject>();
            W.Engine.View.CollectLiveRoots(roots);
            // Takes the first active button of that name among the live roots. A missing or hidden
            // button throws here, which also makes a Tap a check that the control is up.
            var button = roots.SelectMany(r => r.GetComponentsInChildren<Button>())
                .FirstOrDefault(b => b.gameObject.name == name && b.gameObject.activeInHierarchy)
                ?? throw new InvalidOperationException($"{name} is not on screen");
            // The press goes in as a pointer position, not as a call to the button's handler.
            // Press and release get a frame each, so the game sees both.
            Input.Feed.Press(button.gameObject.rectTransform!.CentreOnScreen());
            W.Step();
            Input.Feed.Release();
            W.Step();
        }
        public void Run(float s) => W.Run(s);

        /// <summary>Presses a thing in the kitchen where the camera shows it, as a finger would.</summary>
        public void PressInWorld(string name)
        {
            var go = W.Find(name);
            // Aims at the middle of the box collider, or at the object's own position when it has
            // none. The collider's centre is added as it stands, without the object's turn or
            // scale.
            var at = go.transform.position + (go.GetComponent<BoxCollider>()?.center ?? Vector3.Zero);
            var s = Camera.current!.WorldToScreenPoint(at);
            Input.Feed.Press(new Vector2(s.X, s.Y));
            W.Step();
            Input.Feed.Release();
            W.Step();
        }

        /// <summary>
        /// The world goes first, then the static state that would otherwise reach the next walk:
        /// the safe area and a time scale the game may have changed.
        /// </summary>
        public void Dispose()
        {
            W.Dispose();
            Screen.SetSafeArea(null);
            Time.timeScale = 1;
        }
    }

    /// <summary>From the counter to the donation screen, looking at every screen of the day on the way.</summary>
    static void PlayDay(Walk k, string day)
    {
        // The walk must stand at the order screen when this starts. Stages are not played out:
        // taps move between screens, and direct calls put up the states that play would have led
        // to.
        var w = k.W;
        k.Look($"{day}: the order");
        k.Tap("StartButton");
        k.Run(1);
        k.Look($"{day}: pickup");
        w.UI.EnableFinishPickupCanvas(true);
        k.Run(1);
        k.Look($"{day}: pickup finished");
        k.Tap("FinishNextButton");
        k.Run(1);
        k.Look($"{day}: cutting");
        // Nothing is cut on this walk, so the stage's result is set by hand before the day goes on
        // to its evaluation.
        w.GM.CuttingStageEvaluation = EvaluationType.good;
        w.UI.DressingStateTransitionCanvas.SetActive(true);
        k.Look($"{day}: all chopped");
        k.Tap("LemonButton");
        k.Run(1);
        k.Look($"{day}: lemon");
        // Shows the squeezed state directly, as no lemon is pressed here.
        w.Find("JuiceOutcome").SetActive(true);
        k.Look($"{day}: lemon squeezed");
        k.Tap("JuiceDoneButton");
        k.Run(1.5f);
        k.Look($"{day}: dressing");
        // The salad can be ready while the stage's prompt still shows.
        w.Flow.StartDressingState();
        k.Run(0.5f);
        w.UI.EnableDressingStageEndCanvas(true);
        k.Look($"{day}: salad ready");
        k.PressInWorld("OilBottle");
        k.Run(1.5f);
        Assert.True(w.Find("OilReturnButton").activeInHierarchy, "the oil went over the bowl");
        k.Look($"{day}: dressing, the oil over the bowl");
        // The return button is pressed through the camera like the bottle, not through Tap, which
        // finds only Button components under the live roots.
        k.PressInWorld("OilReturnButton");
        k.Run(1.5f);
        k.Tap("ServeButton");
        k.Run(3);
        k.Look($"{day}: evaluation");
        // The evaluation is looked at after 3 seconds; NextCanvas has to be up after 7.
        k.Run(4);
        Assert.True(w.UI.NextCanvas.activeSelf);
        // ThanksButton must be active by the end of this wait, or the Tap below throws.
        k.Run(2.5f);
        k.Look($"{day}: earning choices");
        k.Tap("ThanksButton");
        Assert.True(w.UI.DonationCanvas.activeSelf);
        k.Run(4);
        k.Look($"{day}: donation");
    }

    static string Report(ScreenAudit a) =>
        $"{a.ScreensChecked.Count} screens, {a.ControlsChecked} controls checked, {a.TextsMeasured} texts measured, {a.Offences.Count} offences\n"
        + string.Join("\n", a.Offences);

    static void Conclude(ScreenAudit a, string name)
    {
        // The file is written before the assertion, so the list of screens is there for a failing
        // run too. The name is part of the file name, so two tests sharing one would overwrite
        // each other's report.
        var report = Report(a);
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, $"screen-audit-{name}.txt"), report + "\n\nScreens:\n" + string.Join("\n", a.ScreensChecked) + "\n");
        Assert.True(a.Offences.Count == 0, report);
    }

    [Fact]
    public void Day_one_and_its_side_screens_can_be_reached_and_read()
    {
        var audit = new ScreenAudit();
        using (var k = new Walk(audit))
        {
            k.Tap("SettingsButton");
            k.Look("day 1: settings");
            k.Tap("CloseSettings");
            k.Tap("RecipeBookIcon");
            k.Look("day 1: recipe book, Tabbouleh");
            k.Tap("NextPage");
            k.Look("day 1: recipe book, Fattoush locked");
            k.Tap("PreviousPage");
            k.Tap("Close");
            PlayDay(k, "day 1");
            k.Tap("NextDayButton");
            // Two frames pass between the tap and the look, by which time the next day's order
            // should be up.
            k.W.Step(2);
            k.Look("day 2: the order");
        }
        Conclude(audit, "day1");
    }

    [Fact]
    public void Later_days_the_jar_and_the_shop_can_be_reached_and_read()
    {
        // Five walks report to this one audit, each from its own save, and their offences are
        // judged together at the end.
        var audit = new ScreenAudit();

        using (var k = new Walk(audit, Save(4)))
        {
            PlayDay(k, "day 4");
            // PlayDay leaves the receipt open, so the first tap on its button closes it and the
            // second opens it again.
            k.Look("day 4: receipt open");
            k.Tap("ReceiptButton");
            k.Run(1);
            k.Look("day 4: receipt closed");
            k.Tap("ReceiptButton");
            k.Run(1);
            Assert.True(k.W.Find("WebsiteButton").activeInHierarchy);
            k.Look("day 4: receipt reopened");
        }
        using (var k = new Walk(audit, Save(8)))
        {
            k.Tap("RecipeBookIcon");
            k.Tap("NextPage");
            k.Look("day 8: recipe book, Fattoush");
            k.Tap("PreviousPage");
            k.Tap("Close");
            PlayDay(k, "day 8 (Fattoush)");
        }
        using (var k = new Walk(audit, Save(3, jar: 480)))
        {
            PlayDay(k, "day 3, the jar fills");
            // With the 4 seconds PlayDay already waited, the donation screen has run for 8, the
            // same wait after which the target bar test expects a full jar of 480 to show green.
            k.Run(4);
            k.Look("day 3: jar target reached");
        }
        using (var k = new Walk(audit, Save(2, cash: 0)))
        {
            k.Tap("StoreIcon");
            k.Run(1);
            k.Look("shop, nothing bought");
        }
        using (var k = new Walk(audit, Save(2, cash: 5000, bought: true)))
        {
            k.Tap("StoreIcon");
            k.Run(1);
            k.Look("shop, everything bought");
        }
        Conclude(audit, "later");
    }

    [Fact]
    public void The_stage_end_screens_the_warning_words_and_the_full_screen_ads_can_be_reached_and_read()
    {
        var audit = new ScreenAudit();

        using (var k = new Walk(audit))
        {
            k.Tap("StartButton");
            // Nothing is picked up for 31 seconds, which is long enough for the stage to run out
            // of time.
            k.Run(31);
            Assert.True(k.W.Find("TimeOutCanvas").activeSelf);
            k.W.Step(60);
            k.Look("pickup: time's up");
            k.Tap("MoreTimeButton");
            k.W.Step(2);
            k.Look("rewarded ad (more time)");
            // Slightly more than the length=3 in the ads option, so the ad has played to its end
            // at the next look.
            k.W.Engine.Step(3.2f);
            k.W.Step(2);
            k.Look("rewarded ad watched");
            k.Tap("AdCloseButton");
        }
        using (var k = new Walk(audit))
        {
            // Cutting is reached through the flow itself, pickup first, without the screens
            // between.
            k.W.Flow.StartPickupState();
            k.W.Flow.StartCuttingState();
            k.Run(1);
            foreach (var kind in VeggieKinds.All)
            {
                k.W.UI.PopWarningWord(kind.WarningText, kind.Body);
                // Each word gets 2 seconds to itself: the look comes after 0.5, and 1.5 more pass
                // before the next word.
                k.Run(0.5f);
                k.Look($"cutting: \"{kind.WarningText}\"");
                k.Run(1.5f);
            }
            k.W.UI.FailedCanvas.SetActive(true);
            k.Run(2.5f);
            k.Look("cutting: out of veggies");
        }
        using (var k = new Walk(audit))
        {
            k.W.ReachEarningChoices();
            k.Run(2.5f);
            k.Tap("TripleCashButton");
            k.W.Step(2);
            k.Look("rewarded ad (triple cash)");
            k.Tap("AdCloseButton");
            k.Run(1.2f);
            // A static counter of VerdantoGameManager. Set to 2, it makes the next tap on
            // ThanksButton bring an interstitial, where the tap in PlayDay leads straight to the
            // donation screen.
            ThanksCount = 2;
            k.Tap("ThanksButton");
            k.W.Step(2);
            k.Look("interstitial ad");
            k.Tap("AdCloseButton");
            k.Run(1);
            k.Tap("MediationDebuggerButton");
            k.Run(1);
            k.Look("mediation debugger");
        }
        Conclude(audit, "stages-and-ads");
    }
}
