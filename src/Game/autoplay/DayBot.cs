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

    protected override void Start() => StartSequence(Play());

    static VerdantoGameManager? GM => VerdantoGameManager.Instance is { IsDestroyed: false } gm ? gm : null;

    IEnumerator Play()
    {
        while (DaysToPlay <= 0 || DaysPlayed < DaysToPlay)
        {
            yield return Wait.Until(() => GM is not null && Shown("StartButton"));
            Enter("order");
            yield return Wait.Seconds(1.2f);
            if (CanAffordDecoration())
            {
                Enter("shop");
                yield return Tap("StoreIcon");
                yield return Wait.Until(() => Shown("ShopManager"));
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
                yield return Wait.Until(() => GM is not null && Shown("StartButton"));
                Enter("order");
                yield return Wait.Seconds(1f);
            }
            yield return Tap("StartButton");

            Enter("pickup");
            yield return Wait.Seconds(1.5f);
            var gm = GM!;
            var recipe = gm.OrderManager!.GeneratedRecipe!;
            yield return PickupWalk.Play(recipe);
            yield return Wait.Until(() => Shown("FinishNextButton") || Shown("TimeOutCanvas"));
            if (Shown("FinishNextButton"))
            {
                yield return Wait.Seconds(0.8f);
                yield return Tap("FinishNextButton");
            }
            else
            {
                // Out of time (the game pauses): decline more time once the buttons have grown in.
                yield return Wait.Until(() => GameObject.Find("PickupNoThanksButtons") is { } no && no.transform.localScale.X > 0.99f);
                yield return Tap("NoThanks");
            }

            Enter("cutting");
            yield return Wait.Seconds(1f);
            yield return Chop(gm);
            yield return Wait.Seconds(1f);
            if (Shown("LemonButton")) yield return Tap("LemonButton");
            else
            {
                yield return Wait.Seconds(2.5f);
                yield return Tap("NoThanks");
            }

            Enter("lemon");
            yield return Wait.Seconds(1.5f);
            yield return Squeeze();
            yield return Wait.Seconds(1f);
            yield return Tap("JuiceDoneButton");

            Enter("dressing");
            yield return Wait.Seconds(2f);
            yield return Season(gm, recipe);
            yield return Wait.Until(() => Shown("ServeButton"));
            yield return Wait.Seconds(0.5f);
            yield return Tap("ServeButton");

            Enter("evaluation");
            yield return Wait.Until(() => Shown("ThanksButton") && GameObject.Find("EvaluationNoThanksButtons")!.transform.localScale.X > 0.99f);
            yield return Wait.Seconds(0.5f);
            if (DaysPlayed % TripleCashEvery == TripleCashEvery - 1)
            {
                // Every third day the bot claims triple cash by watching the rewarded ad to its end.
                yield return Tap("TripleCashButton");
                yield return SitOutAd();
            }
            if (!Shown("NextDayButton"))
            {
                yield return Tap("ThanksButton");
                if (!Shown("NextDayButton"))
                {
                    // Every third press shows an interstitial and pays nothing: sit it out, then press again.
                    yield return SitOutAd();
                    yield return Wait.Seconds(0.5f);
                    yield return Tap("ThanksButton");
                }
            }

            Enter("donation");
            yield return Wait.Seconds(5f);
            yield return Tap("NextDayButton");
            DaysPlayed++;
            Log.Info($"Autoplay finished day {DaysPlayed}");
            yield return null;
        }
        VerdantoGame.Services.Quit!();
    }

    /// <summary>
    /// Holds a finger on the cutting table so the knife chops, and lifts it while an obstacle
    /// passes under the blade, until every bar is full or the veggies run out.
    /// </summary>
    static IEnumerator Chop(VerdantoGameManager gm)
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

    /// <summary>Holds a finger on the juice machine until the juice reaches the line, then lets go.</summary>
    static IEnumerator Squeeze()
    {
        var machine = GameObject.Find("JuiceGameManager")?.GetComponent<JuiceGameManager>();
        if (machine is null)
        {
            Log.Warning("Autoplay could not find JuiceGameManager");
            yield break;
        }
        while (!Shown("JuiceOutcome"))
        {
            Input.Feed.Press(new Vector2(Screen.width * 0.5f, Screen.height * 0.45f));
            yield return Wait.Until(() => machine.JuiceLevel >= machine.FillScale || Shown("JuiceOutcome"));
            Input.Feed.Release();
            yield return Wait.Seconds(0.3f);
        }
    }

    /// <summary>Sends out, one at a time, each bottle whose dressing the recipe asks for; a pouring bottle is returned after a moment.</summary>
    static IEnumerator Season(VerdantoGameManager gm, Recipe recipe)
    {
        var table = GameObject.Find("DressingStageManager")?.transform.parent;
        if (table is null)
        {
            Log.Warning("Autoplay could not find the dressing table");
            yield break;
        }
        foreach (var bottle in table.gameObject.GetComponentsInChildren<SpiceBottle>())
        {
            if (Array.IndexOf(recipe.RecipeDressings, bottle.dressingType) < 0) continue;
            yield return Wait.Until(() => gm.CanAddSpices);
            yield return TapWorld(bottle.transform.TransformPoint(bottle.GetComponent<BoxCollider>()?.center ?? Vector3.Zero));
            yield return Wait.Until(() => bottle.arrived);
            if (bottle.HasVFX && bottle.ReturnButton is { } back)
            {
                yield return Wait.Seconds(1.5f);
                if (back.activeInHierarchy) yield return TapWorld(back.transform.position);
            }
            yield return Wait.Until(() => gm.CanAddSpices);
            yield return Wait.Seconds(0.3f);
        }
    }

    /// <summary>Presses and releases the pointer over a point of the stage.</summary>
    static IEnumerator TapWorld(Vector3 world)
    {
        var cam = Camera.main;
        if (cam is null) yield break;
        var s = cam.WorldToScreenPoint(world);
        Input.Feed.Press(new Vector2(s.X, s.Y));
        yield return null;
        Input.Feed.Release();
        yield return null;
    }

    /// <summary>The bot watches a triple-cash ad on every this many days (the third, sixth, ...).</summary>
    public const int TripleCashEvery = 3;

    /// <summary>A full-screen ad that came up is watched to its end and closed; none within half a second: nothing to do.</summary>
    static IEnumerator SitOutAd()
    {
        for (float waited = 0; waited < 0.5f && !Shown("AdCloseButton"); waited += Time.unscaledDeltaTime) yield return null;
        if (!Shown("AdCloseButton")) yield break;
        yield return Wait.Until(() => Shown("AdFinished"));
        yield return Wait.Realtime(0.4f); // the game is suspended under the ad: its clock stands still
        yield return Tap("AdCloseButton");
    }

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

    void Enter(string stage)
    {
        Stage = stage;
        Log.Info("Autoplay: " + stage);
    }

    static bool Shown(string name) => GameObject.Find(name) is not null;

    /// <summary>Presses and releases the pointer over a control's middle.</summary>
    static IEnumerator Tap(string name)
    {
        var go = GameObject.Find(name);
        if (go?.rectTransform is not { } rt)
        {
            Log.Warning($"Autoplay could not find {name}");
            yield break;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);
        var centre = (corners[0] + corners[2]) / 2;
        Input.Feed.Press(centre);
        yield return null;
        Input.Feed.Release();
        yield return null;
    }
}
