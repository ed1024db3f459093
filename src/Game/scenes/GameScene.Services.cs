using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.Scenes.Ui;

namespace Verdanto.Game.Scenes;

public sealed partial class GameScene
{
    /// <summary>
    /// The ad manager (its own root, kept across loads by the first copy, with the mediation
    /// debugger's button on a small canvas of its own so the button lives as long as the manager)
    /// and the analytics manager of the day.
    /// </summary>
    static void BuildServices(GameObject managers)
    {
        var adsRoot = new GameObject("AdsManager");
        var ads = adsRoot.AddComponent<AdsManager>();
        ads.UseSettings(AdUnitSettings.Current());
        var canvas = Canvas("AdsDebugCanvas", LocalAdScreens.ViewOrder + 1, true, adsRoot.transform);
        var button = Button(canvas.transform, "MediationDebuggerButton", "Ads", Palette.Ink, BottomRight, new Vector2(-70, LocalAdScreens.BannerHeight + 55), new Vector2(104, 66), null, 30);
        button.GetComponent<Image>()!.color = new Color(Palette.Ink.r, Palette.Ink.g, Palette.Ink.b, 0.55f);
        ads.mediationDebuggerButton = button;

        new GameObject("AnalyticsManager", managers.transform).AddComponent<AnalyticsManager>();
    }
}
