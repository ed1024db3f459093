using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The part of the day on screen, as a player would name it.</summary>
public enum DayStage { Order, Pickup, Cutting, Lemon, Dressing, Evaluation, Donation, Shop }

/// <summary>Tells the stage on screen from the live scene: which stage root and which end-of-day canvas is up.</summary>
public static class DayStages
{
    public static readonly DayStage[] All = Enum.GetValues<DayStage>();

    /// <summary>Lower-case names for reports and logs, made once.</summary>
    static readonly string[] names = All.Select(s => s.ToString().ToLowerInvariant()).ToArray();

    public static string NameOf(DayStage stage) => names[(int)stage];

    /// <summary>The stage the live scene shows now; reads flags only, so it costs nothing each frame.</summary>
    public static DayStage Current()
    {
        if (SceneManager.GetActiveScene().buildIndex == VerdantoGame.ShopSceneIndex) return DayStage.Shop;
        if (TransitionManager.Instance is not { } t || t == null) return DayStage.Order;
        if (t.PickupScene.activeInHierarchy) return DayStage.Pickup;
        if (t.CuttingScene.activeInHierarchy) return DayStage.Cutting;
        if (t.LemonScene.activeInHierarchy) return DayStage.Lemon;
        if (t.DressingScene.activeInHierarchy) return DayStage.Dressing;
        if (VerdantoGameManager.Instance is { } gm && gm != null && gm.UIManager is { } ui)
        {
            if (ui.DonationCanvas.activeInHierarchy) return DayStage.Donation;
            if (ui.EvaluationCanvas.activeInHierarchy) return DayStage.Evaluation;
        }
        return DayStage.Order;
    }
}
