using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Autoplay;

/// <summary>
/// Plays whole days for demos and soak runs. It presses the on-screen controls a player would,
/// with the pointer; where a stage's hands-on play is not on screen it does what that play
/// reports (a delivery, a chop) through the game's own operations. It lives across the daily reloads.
/// </summary>
public sealed class DayBot : Component
{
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
            foreach (var kind in recipe.RecipeVeggies)
            {
                if (Shown("FinishNextButton")) break;
                gm.UpdateProgressIndicatorsText(kind);
                yield return Wait.Seconds(0.6f);
            }
            yield return Wait.Until(() => Shown("FinishNextButton"));
            yield return Wait.Seconds(0.8f);
            yield return Tap("FinishNextButton");

            Enter("cutting");
            yield return Wait.Seconds(1f);
            while (!Shown("LemonButton") && !Shown("FailedCanvas"))
            {
                foreach (var bar in gm.ChoppingProgressIndicators)
                {
                    if (!bar.gameObject.activeSelf || !bar.canUpdateProgressBar) continue;
                    var template = gm.Veggies[gm.GetVeggieByName(bar.VeggieType)];
                    gm.AddItemToList(bar.VeggieType);
                    gm.UpdateProgressIndicators(bar.VeggieType, template.ProgressIndicatorIncreaseValue);
                    break;
                }
                yield return Wait.Seconds(0.35f);
            }
            yield return Wait.Seconds(1f);
            if (Shown("LemonButton")) yield return Tap("LemonButton");
            else
            {
                yield return Wait.Seconds(2.5f);
                yield return Tap("NoThanks");
            }

            Enter("lemon");
            yield return Wait.Seconds(2f);
            TransitionManager.Instance!.ChangeTransitionState(TransitionStates.DressingState);

            Enter("dressing");
            yield return Wait.Seconds(2.5f);
            gm.UIManager!.EnableDressingStageEndCanvas(true);
            yield return Wait.Seconds(0.5f);
            yield return Tap("ServeButton");

            Enter("evaluation");
            yield return Wait.Until(() => Shown("ThanksButton") && GameObject.Find("EvaluationNoThanksButtons")!.transform.localScale.X > 0.99f);
            yield return Wait.Seconds(0.5f);
            yield return Tap("ThanksButton");
            if (!Shown("NextDayButton"))
            {
                // Every third press shows an interstitial and pays nothing: press again.
                yield return Wait.Seconds(0.5f);
                yield return Tap("ThanksButton");
            }

            Enter("donation");
            yield return Wait.Seconds(5f);
            yield return Tap("NextDayButton");
            DaysPlayed++;
            Log.Info($"Autoplay finished day {DaysPlayed}");
            yield return null;
        }
        VerdantoGame.QuitRequested = true;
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
