using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Autoplay;

/// <summary>
/// Plays whole days for demos and soak runs. It presses the on-screen controls a player would,
/// with the pointer (steering the cook with the joystick, holding it down to chop); it lives
/// across the daily reloads.
/// </summary>
public sealed class DayBot : Component
{
    /// <summary>The bot is the player at the controls: it goes on while an ad has the game suspended.</summary>
    protected override bool RunsWhileSuspended => true;

    /// <summary>Days finished (the next-day control pressed).</summary>
    public int DaysPlayed { get; private set; }

    /// <summary>Stop after this many days (0: play on).</summary>
    public int DaysToPlay;

    /// <summary>What the bot is doing, for the log and the screen.</summary>
    public string Stage { get; private set; } = "";

    // Everything the bot waits on is made once, here, and reused every day: each wait reads the
    // bot's fields, and each step it takes more than once is a pass of a repeating sequence, so a
    // day of play makes nothing new (the frames it plays are measured like a player's).
    static readonly WaitUntil orderShown = new(static () => GM is not null && Shown("StartButton"));
    static readonly WaitUntil shopShown = new(static () => Shown("ShopManager"));
    static readonly WaitUntil pickupOver = new(static () => Shown("FinishNextButton") || Shown("TimeOutCanvas"));
    static readonly WaitUntil moreTimeOffered = new(static () => GameObject.Find("PickupNoThanksButtons") is { } no && no.transform.localScale.X > 0.99f);
    static readonly WaitUntil serveShown = new(static () => Shown("ServeButton"));
    static readonly WaitUntil verdictsShown = new(static () => Shown("ThanksButton") && GameObject.Find("EvaluationNoThanksButtons")!.transform.localScale.X > 0.99f);
    static readonly WaitUntil spicesWelcome = new(static () => GM is { CanAddSpices: true });
    static readonly WaitUntil adFinished = new(static () => Shown("AdFinished"));
    WaitUntil juiceAtLine = null!, bottleArrived = null!;
    RepeatingSequence tapping = null!, adWatching = null!;
    PickupWalk pickup = null!;
    /// <summary>Where the next tap presses.</summary>
    Vector2 tapAt;
    JuiceGameManager? machine;
    SpiceBottle? bottle;
    readonly List<SpiceBottle> bottles = new(16);

    protected override void Start()
    {
        juiceAtLine = new WaitUntil(() => machine is null || machine.JuiceLevel >= machine.FillScale || Shown("JuiceOutcome"));
        bottleArrived = new WaitUntil(() => bottle is null || bottle.arrived);
        tapping = new RepeatingSequence(this, Taps);
        adWatching = new RepeatingSequence(this, AdWatches);
        pickup = new PickupWalk(this);
        StartSequence(Play());
    }

    static VerdantoGameManager? GM => VerdantoGameManager.Instance is { IsDestroyed: false } gm ? gm : null;

    IEnumerator Play()
    {
        while (DaysToPlay <= 0 || DaysPlayed < DaysToPlay)
        {
            yield return orderShown;
            Enter(BotStage.Order);
            yield return Wait.Seconds(1.2f);
            if (CanAffordDecoration())
            {
                Enter(BotStage.Shop);
                yield return Tap("StoreIcon");
                yield return shopShown;
                yield return Wait.Seconds(1f);
                var shop = GameObject.Find("ShopManager")!.GetComponent<ShopManager>()!;
                for (int i = 0; i < shop.DecorationsItems.Count; i++)
                {
                    if (shop.DecorationsItems[i].sold || !shop.DecorationsButtons[i].interactable) continue;
                    yield return Tap(shop.DecorationsItems[i].name);
                    break;
                }
                yield return Wait.Seconds(1.5f);
                yield return Tap("BackButton");
                yield return orderShown;
                Enter(BotStage.Order);
                yield return Wait.Seconds(1f);
            }
            yield return Tap("StartButton");

            Enter(BotStage.Pickup);
            yield return Wait.Seconds(1.5f);
            var gm = GM!;
            var recipe = gm.OrderManager!.GeneratedRecipe!;
            yield return pickup.Play(recipe);
            yield return pickupOver;
            if (Shown("FinishNextButton"))
            {
                yield return Wait.Seconds(0.8f);
                yield return Tap("FinishNextButton");
            }
            else
            {
                // Out of time (the game pauses): decline more time once the buttons have grown in.
                yield return moreTimeOffered;
                yield return Tap("NoThanks");
            }

            Enter(BotStage.Cutting);
            yield return Wait.Seconds(1f);
            // Chop: a finger held on the cutting table, lifted while an obstacle passes under the
            // blade, until every bar is full or the veggies run out.
            {
                var knife = GameObject.Find("Knife")?.GetComponent<Knife>();
                var spot = FreeSpot();
                bool holding = false;
                while (!Shown("LemonButton") && !Shown("FailedCanvas"))
                {
                    bool danger = knife is null || ObstacleNear(gm, knife.transform.position.X);
                    if (!danger && !holding)
                    {
                        Input.Feed.Press(spot);
                        holding = true;
                    }
                    else if (danger && holding)
                    {
                        Input.Feed.Release();
                        holding = false;
                    }
                    yield return null;
                }
                if (holding) Input.Feed.Release();
            }
            yield return Wait.Seconds(1f);
            if (Shown("LemonButton")) yield return Tap("LemonButton");
            else
            {
                yield return Wait.Seconds(2.5f);
                yield return Tap("NoThanks");
            }

            Enter(BotStage.Lemon);
            yield return Wait.Seconds(1.5f);
            // Squeeze: a finger held on the juice machine until the juice reaches the line, then lifted.
            machine = GameObject.Find("JuiceGameManager")?.GetComponent<JuiceGameManager>();
            if (machine is null) Log.Warning("Autoplay could not find JuiceGameManager");
            else
                while (!Shown("JuiceOutcome"))
                {
                    Input.Feed.Press(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
                    yield return juiceAtLine;
                    Input.Feed.Release();
                    yield return Wait.Seconds(0.3f);
                }
            machine = null;
            yield return Wait.Seconds(1f);
            yield return Tap("JuiceDoneButton");

            Enter(BotStage.Dressing);
            yield return Wait.Seconds(2f);
            // Season: each bottle whose dressing the recipe asks for goes out, one at a time; a pouring
            // bottle is sent back after a moment.
            if (GameObject.Find("DressingStageManager")?.transform.parent is not { } table)
                Log.Warning("Autoplay could not find the dressing table");
            else
            {
                table.gameObject.GetComponentsInChildren(bottles);
                foreach (var b in bottles)
                {
                    if (Array.IndexOf(recipe.RecipeDressings, b.dressingType) < 0) continue;
                    bottle = b;
                    yield return spicesWelcome;
                    yield return TapWorld(b.transform.TransformPoint(b.GetComponent<BoxCollider>()?.center ?? Vector3.Zero));
                    yield return bottleArrived;
                    if (b.HasVFX && b.ReturnButton is { } back)
                    {
                        yield return Wait.Seconds(1.5f);
                        if (back.activeInHierarchy) yield return TapWorld(back.transform.position);
                    }
                    yield return spicesWelcome;
                    yield return Wait.Seconds(0.3f);
                }
                bottle = null;
                bottles.Clear();
            }
            yield return serveShown;
            yield return Wait.Seconds(0.5f);
            yield return Tap("ServeButton");

            Enter(BotStage.Evaluation);
            yield return verdictsShown;
            yield return Wait.Seconds(0.5f);
            if (DaysPlayed % TripleCashEvery == TripleCashEvery - 1)
            {
                // Every third day the bot claims triple cash by watching the rewarded ad to its end.
                yield return Tap("TripleCashButton");
                yield return adWatching.Start();
            }
            if (!Shown("NextDayButton"))
            {
                yield return Tap("ThanksButton");
                if (!Shown("NextDayButton"))
                {
                    // Every third press shows an interstitial and pays nothing: sit it out, then press again.
                    yield return adWatching.Start();
                    yield return Wait.Seconds(0.5f);
                    yield return Tap("ThanksButton");
                }
            }

            Enter(BotStage.Donation);
            yield return Wait.Seconds(5f);
            yield return Tap("NextDayButton");
            DaysPlayed++;
            Log.Info("Autoplay finished day ", DaysPlayed);
            yield return null;
        }
        VerdantoGame.Services.Quit!();
    }

    /// <summary>Whether an obstacle on the conveyor is under the blade, or about to be.</summary>
    static bool ObstacleNear(VerdantoGameManager gm, float bladeX)
    {
        if (gm.SpawnedVeggiesParent is null) return false;
        var belt = gm.SpawnedVeggiesParent.transform;
        // It rides towards larger x: look further ahead than behind.
        float ahead = 0.15f + gm.CurrentSpeed * 0.15f, behind = 0.1f;
        for (int i = 0; i < belt.childCount; i++)
        {
            var spawned = belt.GetChild(i);
            if (spawned.gameObject.GetComponent<Veggie>() is not null) continue;
            for (int j = 0; j < spawned.childCount; j++)
            {
                if (spawned.GetChild(j).gameObject.GetComponent<Collider>() is not { } part) continue;
                var (min, max) = part.bounds;
                if (max.X + ahead >= bladeX && min.X - behind <= bladeX) return true;
            }
        }
        return false;
    }

    /// <summary>A point in the middle of the screen that no interface element covers.</summary>
    static Vector2 FreeSpot()
    {
        for (float y = 0.45f; y > 0.1f; y -= 0.05f)
        {
            var p = new Vector2(Screen.width * 0.5f, Screen.height * y);
            if (EventSystem.RaycastTop(p) is null) return p;
        }
        return new Vector2(Screen.width * 0.5f, Screen.height * 0.45f);
    }

    /// <summary>The bot watches a triple-cash ad on every this many days (the third, sixth, ...).</summary>
    public const int TripleCashEvery = 3;

    /// <summary>Whether the saved cash buys a decoration not yet bought (the cheapest is 100).</summary>
    static bool CanAffordDecoration()
    {
        var record = GM?.CashManager?.SaveManager.SaveObject;
        if (record is null) return false;
        var owned = record.Decorations ?? new List<bool>();
        var prices = Scenes.Content.Decorations.All;
        for (int i = 0; i < prices.Length; i++)
            if ((i >= owned.Count || !owned[i]) && prices[i].Price <= record.PlayerCurrency) return true;
        return false;
    }

    /// <summary>A full-screen ad that came up is watched to its end and closed; none within half a second: nothing to do.</summary>
    IEnumerator AdWatches()
    {
        while (true)
        {
            for (float waited = 0; waited < 0.5f && !Shown("AdCloseButton"); waited += Time.unscaledDeltaTime) yield return null;
            if (Shown("AdCloseButton"))
            {
                yield return adFinished;
                yield return Wait.Realtime(0.4f); // the game is suspended under the ad: its clock stands still
                yield return Tap("AdCloseButton");
            }
            yield return Wait.NextStart;
        }
    }

    /// <summary>What the bot is doing, with its log line made once.</summary>
    sealed record BotStage(string Name)
    {
        public readonly string Line = "Autoplay: " + Name;
        public static readonly BotStage Order = new("order"), Shop = new("shop"), Pickup = new("pickup"), Cutting = new("cutting"),
            Lemon = new("lemon"), Dressing = new("dressing"), Evaluation = new("evaluation"), Donation = new("donation");
    }

    void Enter(BotStage stage)
    {
        Stage = stage.Name;
        Log.Info(stage.Line);
    }

    static bool Shown(string name) => GameObject.Find(name) is not null;

    /// <summary>Presses and releases the pointer over a control's middle; a sequence waits for the tap by yielding what this returns.</summary>
    Sequence? Tap(string name)
    {
        var go = GameObject.Find(name);
        if (go?.rectTransform is not { } rt)
        {
            Log.Warning($"Autoplay could not find {name}");
            return null;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);
        tapAt = (corners[0] + corners[2]) / 2;
        return tapping.Start();
    }

    /// <summary>Presses and releases the pointer over a point of the stage.</summary>
    Sequence? TapWorld(Vector3 world)
    {
        if (Camera.main is not { } cam) return null;
        var s = cam.WorldToScreenPoint(world);
        tapAt = new Vector2(s.X, s.Y);
        return tapping.Start();
    }

    IEnumerator Taps()
    {
        while (true)
        {
            Input.Feed.Press(tapAt);
            yield return null;
            Input.Feed.Release();
            yield return null;
            yield return Wait.NextStart;
        }
    }
}
