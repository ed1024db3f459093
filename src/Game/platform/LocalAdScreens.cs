/*
 * Draws the ads and the debugger panel of the local network, and passes taps and finished ads back
 * to it. Build makes the whole set of objects once, under one root; after that, opening, closing
 * and refreshing only change texts, colours and positions and switch objects on or off. The
 * network owns the state of each ad unit, and this class reads it when told that something
 * changed. Each frame the clock ticks the screens first and the network second, so a reward queued
 * when a countdown ends is delivered in that same frame.
 */
using System.Numerics;
using System.Text;
using Verdanto.Engine;
using Verdanto.Game.Scenes;
using static Verdanto.Game.Scenes.Ui;

namespace Verdanto.Game;

/// <summary>
/// What the local ad network draws: the full-screen ad (countdown, close control, the reward
/// badge), the banner strip, the medium rectangle and the mediation debugger. All of it hangs
/// under one object that is kept across scene loads and sits above the game's canvases.
/// </summary>
public sealed class LocalAdScreens
{
    /// <summary>
    /// The order of the three layers matters: a full-screen ad covers the banner and rectangle, and
    /// the debugger opens above both.
    /// </summary>
    public const int FullscreenOrder = 1000, ViewOrder = 900, DebuggerOrder = 1100;
    /// <summary>
    /// Also sets how far a rectangle at the bottom is lifted, so the two views do not overlap
    /// there.
    /// </summary>
    public const float BannerHeight = 110f;

    static readonly Color Backdrop = new(0.06f, 0.07f, 0.1f, 1f);
    static readonly string[] Headlines =
    {
        "Crunchy croutons,\nbaked fresh daily",
        "Olive oil from\nsunny hillsides",
        "Grow your own herbs\non the windowsill",
        "Knives that stay sharp\nfor a hundred salads",
    };

    readonly LocalAdNetwork network;
    public readonly GameObject Root;

    GameObject fullscreen = null!;
    Text headline = null!, formatLabel = null!, countdown = null!, closeLabel = null!;
    Image progress = null!;
    GameObject finished = null!;
    Text finishedText = null!;
    /// <summary>
    /// Seconds left and seconds in all for the ad on screen; both are set on opening, and the
    /// progress bar is worked out from their ratio.
    /// </summary>
    float remaining, length;
    /// <summary>
    /// The second now written in the countdown, with -1 for none yet, and the number of ads opened
    /// so far, which picks the headline.
    /// </summary>
    int shownSecond = -1, shows;

    GameObject banner = null!, mrec = null!;
    Image bannerStrip = null!;
    /// <summary>
    /// The unit last created for each format. There is one banner and one rectangle to draw in, so
    /// creating a view under another id takes the place over, and refreshes for the earlier unit
    /// then change nothing.
    /// </summary>
    LocalAdUnit? bannerUnit, mrecUnit;

    GameObject debugger = null!;
    Text debuggerText = null!;
    float debuggerRefresh;
    readonly StringBuilder lines = new();

    /// <summary>
    /// Leaves the canvases and texts null; they are filled by the three build methods, so instances
    /// come from Build.
    /// </summary>
    LocalAdScreens(LocalAdNetwork network, GameObject root)
    {
        this.network = network;
        Root = root;
    }

    /// <summary>Makes the screens and the clock in the live scene and keeps them across loads.</summary>
    internal static LocalAdScreens Build(LocalAdNetwork network)
    {
        var root = new GameObject("LocalAdNetwork");
        GameObject.DontDestroyOnLoad(root);
        var s = new LocalAdScreens(network, root);
        s.BuildFullscreen();
        s.BuildViews();
        s.BuildDebugger();
        // The clock sits on the kept root, so it goes on ticking after a scene load.
        var clock = root.AddComponent<AdNetworkClock>();
        clock.Network = network;
        clock.Screens = s;
        return s;
    }

    // ---- full-screen ---------------------------------------------------------------------------

    void BuildFullscreen()
    {
        fullscreen = Canvas("AdFullscreenCanvas", FullscreenOrder, false, Root.transform);
        FullImage(fullscreen.transform, "AdBackdrop", null, Backdrop, true);
        var card = Button(fullscreen.transform, "AdBody", "", Palette.Cream, At(Center, 0, 40, 900, 1180), network.ClickFullscreen);
        ((Image)card.targetGraphic!).sprite = Sprite("ad-card", SpriteShape.RoundedRect, Color.white, null, 0, 0.07f);
        var cardT = card.transform;
        var badge = Image(cardT, "AdBadge", Pill, Palette.Sun, At(TopLeft, 110, -70, 150, 70));
        Text(badge.transform, "Label", "Ad", 40, Palette.Ink, Centred(140, 60));
        formatLabel = Text(cardT, "AdFormat", "", 34, Palette.WoodDark, At(TopRight, -230, -70, 380, 60), TextAnchor.MiddleRight);
        Image(cardT, "AdPicture", Sprite("ad-picture", SpriteShape.SaladBowl, Palette.Leaf, Palette.Tomato, 1), Color.white, At(Center, 0, 170, 480, 480));
        headline = Text(cardT, "AdHeadline", "", 60, Palette.Ink, At(Center, 0, -210, 820, 200));
        Text(cardT, "AdNetwork", "Test ad from the local ad network", 30, Palette.WoodDark, At(Bottom, 0, 250, 820, 50));

        var bar = Image(cardT, "AdProgressBack", Pill, Palette.TileDark, At(Bottom, 0, 170, 760, 40));
        progress = Image(bar.transform, "AdProgress", Pill, Palette.Leaf, Centred(760, 40));
        // Filled mode lets fillAmount alone show the progress, with no resizing of the bar.
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Horizontal;
        countdown = Text(cardT, "AdCountdown", "", 40, Palette.Ink, At(Bottom, 0, 95, 760, 60));

        // Calls the network, not the method of the same name here: the network clears the showing
        // ad, hides this canvas through that method, resumes the game and queues the hidden event.
        var close = Button(fullscreen.transform, "AdCloseButton", "", Palette.Ink, At(TopRight, -130, -110, 200, 96), network.CloseFullscreen, 40);
        closeLabel = Text(close.transform, "CloseLabel", "Skip", 40, Color.white, Centred(190, 90));

        // Takes the same place as the countdown, so one must be switched off whenever the other is
        // switched on.
        finished = Image(cardT, "AdFinished", Pill, Palette.Leaf, At(Bottom, 0, 95, 620, 80)).gameObject;
        finishedText = Text(finished.transform, "Label", "", 40, Color.white, Centred(600, 70));
        finished.SetActive(false);
    }

    /// <summary>
    /// The same objects serve every ad, so all that the last one left behind (end badge, close
    /// label, bar, countdown) is set back before the canvas appears.
    /// </summary>
    internal void OpenFullscreen(LocalAdUnit unit, float seconds)
    {
        // The lower limit keeps the division by length in Tick away from zero; an ad of 0 seconds
        // runs for 0.01.
        length = remaining = Math.Max(0.01f, seconds);
        // No real countdown value is -1, so the UpdateCountdown call below is sure to write the
        // first line.
        shownSecond = -1;
        countdownWords.Prepare((int)MathF.Ceiling(remaining), unit.GrantsReward);
        // Goes round the list in order: the first ad takes entry 0, the fifth takes 4 % 4 = 0
        // again.
        headline.text = Headlines[shows++ % Headlines.Length];
        formatLabel.text = unit.Format switch
        {
            LocalAdFormat.Rewarded => "Rewarded ad",
            LocalAdFormat.RewardedInterstitial => "Rewarded interstitial",
            _ => "Interstitial",
        };
        finishedText.text = unit.GrantsReward ? "Reward earned!" : "Thanks for watching";
        closeLabel.text = "Skip";
        finished.SetActive(false);
        countdown.gameObject.SetActive(true);
        progress.fillAmount = 0;
        UpdateCountdown(unit.GrantsReward);
        fullscreen.SetActive(true);
    }

    internal void CloseFullscreen() => fullscreen.SetActive(false);

    /// <summary>The countdown of the ad on screen, on unscaled time; the debugger's refresh.</summary>
    internal void Tick(float unscaledDelta)
    {
        // The end badge doubles as the mark that the ad has run out: once it is active this block
        // is skipped, so the end is reported once per opening while the ad waits to be closed.
        if (fullscreen.activeSelf && !finished.activeSelf && network.Showing is { } unit)
        {
            remaining -= unscaledDelta;
            // With a length of 5 and 3 seconds left, the bar stands at 1 - 3/5 = 0.4.
            progress.fillAmount = 1f - remaining / length;
            if (remaining <= 0)
            {
                finished.SetActive(true);
                countdown.gameObject.SetActive(false);
                closeLabel.text = "Close";
                // Told for every format; the network queues a reward only when the unit grants
                // one.
                network.FullscreenWatched();
            }
            else UpdateCountdown(unit.GrantsReward);
        }
        // The time is subtracted only while the panel is open, because the second condition is not
        // evaluated otherwise.
        if (debugger.activeSelf && (debuggerRefresh -= unscaledDelta) <= 0)
        {
            debuggerRefresh = 0.5f;
            RefreshDebugger();
        }
    }

    void UpdateCountdown(bool rewarded)
    {
        // Rounding up shows 5 for 4.2 seconds left and 1 until the very end; 0 is not shown, as
        // the end badge takes over first.
        int second = (int)MathF.Ceiling(remaining);
        if (second == shownSecond) return;
        shownSecond = second;
        countdown.text = countdownWords.Of(second, rewarded);
    }

    readonly CountdownWords countdownWords = new();

    /// <summary>The countdown's lines, made as the ad opens: the seconds tick down without making a string each.</summary>
    sealed class CountdownWords
    {
        /// <summary>
        /// Indexed by the second itself, one table for each wording. They are kept between ads and
        /// only grow.
        /// </summary>
        string[] reward = Array.Empty<string>(), ends = Array.Empty<string>();

        public void Prepare(int seconds, bool rewarded)
        {
            // A reference to the field, so that assigning the longer array at the end replaces the
            // stored table and not just a local.
            ref var words = ref rewarded ? ref reward : ref ends;
            // A table of length 6 covers seconds 0 to 5. Above 600 no table is made, and Of builds
            // those lines as they are needed.
            if (seconds < words.Length || seconds > 600) return;
            var more = new string[seconds + 1];
            Array.Copy(words, more, words.Length);
            // Lines already made are copied, so going from 5 seconds to 10 makes only 6 to 10.
            for (int s = words.Length; s <= seconds; s++) more[s] = Line(s, rewarded);
            words = more;
        }

        public string Of(int second, bool rewarded)
        {
            var words = rewarded ? reward : ends;
            return second >= 0 && second < words.Length ? words[second] : Line(second, rewarded);
        }

        static string Line(int second, bool rewarded) => rewarded ? $"Reward in {second} s" : $"Ad ends in {second} s";
    }

    // ---- banner and medium rectangle ---------------------------------------------------------

    void BuildViews()
    {
        banner = Canvas("AdBannerCanvas", ViewOrder, false, Root.transform);
        // The unit is looked up at the tap, since none exists yet when the strip is built.
        var strip = Button(banner.transform, "AdBanner", "", Color.white, At(Bottom, 0, 0, 1080, BannerHeight), () => { if (bannerUnit is { } u) network.ClickView(u); });
        bannerStrip = (Image)strip.targetGraphic!;
        bannerStrip.sprite = null;
        var sr = strip.gameObject.rectTransform!;
        sr.anchorMin = Vector2.Zero;
        sr.anchorMax = new Vector2(1, 0);
        sr.pivot = new Vector2(0.5f, 0);
        // With the anchors at both sides, a width of 0 means exactly as wide as the canvas.
        sr.sizeDelta = new Vector2(0, BannerHeight);
        var badge = Image(strip.transform, "AdBadge", Pill, Palette.Sun, At(Center, -380, 0, 90, 50));
        Text(badge.transform, "Label", "Ad", 30, Palette.Ink, Centred(80, 44));
        Text(strip.transform, "AdBannerText", "Fresh herbs, delivered to your kitchen", 34, Palette.Ink, At(Center, 40, 0, 700, 80));

        mrec = Canvas("AdMRecCanvas", ViewOrder, false, Root.transform);
        var box = Button(mrec.transform, "AdMRec", "", Color.white, At(Bottom, 0, BannerHeight + 20, 600, 500), () => { if (mrecUnit is { } u) network.ClickView(u); });
        ((Image)box.targetGraphic!).sprite = Sprite("ad-card", SpriteShape.RoundedRect, Color.white, null, 0, 0.07f);
        box.gameObject.rectTransform!.pivot = new Vector2(0.5f, 0);
        Image(box.transform, "AdPicture", Sprite("ad-mrec-picture", SpriteShape.Lemon, Palette.Sun, Palette.Leaf), Color.white, At(Center, 0, 50, 260, 260));
        Text(box.transform, "AdMRecText", "Squeeze more out of every lemon", 34, Palette.Ink, At(Bottom, 0, 70, 560, 80));
    }

    internal void CreateView(LocalAdUnit unit)
    {
        // Must be stored before RefreshView, which recognises a unit by comparing it with these
        // fields.
        if (unit.Format == LocalAdFormat.Banner) bannerUnit = unit;
        else mrecUnit = unit;
        Place(unit.Format == LocalAdFormat.Banner ? banner : mrec, unit.Position, unit.Format == LocalAdFormat.Banner);
        RefreshView(unit);
    }

    /// <summary>A view shows when the game has shown it and an ad has loaded into it.</summary>
    internal void RefreshView(LocalAdUnit unit)
    {
        // The network also calls this for full-screen units after a load; they match neither field
        // and nothing changes.
        if (ReferenceEquals(unit, bannerUnit))
        {
            // A new background colour is only stored on the unit, and reaches the strip here at
            // the next refresh.
            bannerStrip.color = unit.Background;
            banner.SetActive(unit.Visible && unit.State == LocalAdState.Ready);
        }
        else if (ReferenceEquals(unit, mrecUnit)) mrec.SetActive(unit.Visible && unit.State == LocalAdState.Ready);
    }

    static void Place(GameObject canvas, AdViewPosition position, bool strip)
    {
        // Relies on the strip or box being the first child made on its canvas.
        var view = canvas.transform.GetChild(0).gameObject.rectTransform!;
        float y = position switch
        {
            AdViewPosition.TopLeft or AdViewPosition.TopCenter or AdViewPosition.TopRight => 1f,
            AdViewPosition.Centered or AdViewPosition.CenterLeft or AdViewPosition.CenterRight => 0.5f,
            _ => 0f,
        };
        float x = position switch
        {
            AdViewPosition.TopLeft or AdViewPosition.CenterLeft or AdViewPosition.BottomLeft => 0f,
            AdViewPosition.TopRight or AdViewPosition.CenterRight or AdViewPosition.BottomRight => 1f,
            _ => 0.5f,
        };
        // Only a rectangle at the bottom is raised, by 110 + 20 = 130, whether or not a banner is
        // showing.
        float gap = strip || y != 0f ? 0f : BannerHeight + 20;
        if (strip)
        {
            // A strip spans the full width, so left, centre and right come out the same and only
            // the height counts.
            view.anchorMin = new Vector2(0, y);
            view.anchorMax = new Vector2(1, y);
            view.pivot = new Vector2(0.5f, y);
        }
        else
        {
            // Anchor and pivot share one point, which puts the box flush with its edge or corner:
            // TopRight gives (1, 1) for both.
            view.anchorMin = view.anchorMax = new Vector2(x, y);
            view.pivot = new Vector2(x, y);
        }
        view.anchoredPosition = new Vector2(0, y == 0f ? gap : 0f);
    }

    // ---- mediation debugger --------------------------------------------------------------------

    void BuildDebugger()
    {
        debugger = Canvas("AdDebuggerCanvas", DebuggerOrder, false, Root.transform);
        FullImage(debugger.transform, "AdDebuggerBackdrop", null, new Color(0, 0, 0, 0.75f), true);
        var panel = Image(debugger.transform, "AdDebuggerPanel", Sprite("ad-card", SpriteShape.RoundedRect, Color.white, null, 0, 0.07f), Palette.Paper, Centred(960, 1100), true);
        Text(panel.transform, "Title", "Mediation debugger", 56, Palette.Ink, At(Top, 0, -70, 880, 80));
        debuggerText = Text(panel.transform, "AdDebuggerText", "", 32, Palette.Ink, At(Top, 0, -560, 880, 820), TextAnchor.UpperLeft);
        debuggerText.shrinkToFit = true;
        Button(panel.transform, "AdDebuggerCloseButton", "Close", Palette.Ink, At(Bottom, 0, 90, 360, 110), () => debugger.SetActive(false), 44);
    }

    internal void OpenDebugger()
    {
        // The text is rebuilt before the panel appears, so it opens up to date, and the next
        // rebuild comes half a second later.
        debuggerRefresh = 0.5f;
        RefreshDebugger();
        debugger.SetActive(true);
    }

    void RefreshDebugger()
    {
        var s = network.Settings;
        lines.Clear();
        lines.Append("Network: ").Append(LocalAdNetwork.NetworkName).Append('\n');
        // Tells only whether a key was given, as the network keeps no more than that.
        lines.Append("SDK key: ").Append(network.HasSdkKey ? "set" : "not set").Append('\n');
        lines.Append("Initialized: ").Append(network.IsInitialized ? "yes" : "no").Append('\n');
        // The invariant culture keeps the decimal point the same on every system.
        lines.Append("Fill ").Append(s.Fill.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture))
            .Append(", fail ").Append(s.Fail.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture))
            .Append(", delay ").Append(s.Delay.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)).Append(" s")
            .Append(", length ").Append(s.Length.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)).Append(" s\n\n");
        foreach (var u in network.Units)
        {
            lines.Append(LocalAdUnit.FormatLabel(u.Format)).Append("  ").Append(u.Id.Length == 0 ? "(no id)" : u.Id).Append(": ").Append(StateText(u));
            if (u.IsView) lines.Append(u.Visible ? ", shown" : ", hidden");
            lines.Append('\n');
        }
        debuggerText.text = lines.ToString();
    }

    /// <summary>
    /// A failed view reads as failed with its last error until its retry sets it loading again.
    /// </summary>
    static string StateText(LocalAdUnit u) => u.State switch
    {
        LocalAdState.Loading => "loading",
        LocalAdState.Ready => "ready",
        LocalAdState.Showing => "on screen",
        LocalAdState.Failed => "failed (" + u.LastError + ")",
        _ => "idle",
    };
}
