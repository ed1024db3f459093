/*
 * Renders the game scene with the local ad network and samples single pixels to prove that the
 * banner, the interstitial and the debugger panel are really drawn. The one test walks through
 * them in turn on the same engine, so each stage depends on the state the last one left.
 */
using Verdanto.Engine;
using Verdanto.Game;

namespace Verdanto.Desktop.Tests;

/// <summary>The local ad network's screens in a real window, over the real kitchen.</summary>
[Collection("Window")]
public class AdPixelTests
{
    readonly WindowFixture window;
    public AdPixelTests(WindowFixture window) => this.window = window;

    /// <summary>
    /// Compares on the 0 to 255 scale and ignores alpha. At the default tolerance, white accepts
    /// channels from 241 up.
    /// </summary>
    static bool Near((byte r, byte g, byte b, byte a) p, Color c, int tolerance = 14) =>
        Math.Abs(p.r - c.r * 255) <= tolerance && Math.Abs(p.g - c.g * 255) <= tolerance && Math.Abs(p.b - c.b * 255) <= tolerance;

    [SkippableFact]
    public void The_banner_strip_runs_along_the_bottom_and_a_full_screen_ad_covers_the_kitchen()
    {
        Skip.If(window.SkipReason is not null, window.SkipReason);
        var dir = Path.Combine(Path.GetTempPath(), "verdanto-ads-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var engine = new GameEngine();
            // A fresh folder per run keeps saved progress from other runs out of the picture.
            Application.persistentDataPath = dir;
            VerdantoGame.Configure(new GameOptions { Seed = 1, Ads = "delay=0.1,length=3" });
            VerdantoGame.Register(engine);
            engine.LoadSceneNow(VerdantoGame.GameSceneIndex);

            // The frames let the service start and load; without a loaded interstitial,
            // ShowInterstitial below would only log.
            var f = window.Render(engine, 20);
            if (Environment.GetEnvironmentVariable("VERDANTO_SHOTS") is { } shots) f.SavePng(Path.Combine(shots, "ads-banner.png"));
            int stripY = f.Height - 8;
            Assert.True(Near(f.Pixel(8, stripY), Color.white), $"the banner's left edge is {f.Pixel(8, stripY)}");
            Assert.True(Near(f.Pixel(f.Width - 8, stripY), Color.white), $"the banner's right edge is {f.Pixel(f.Width - 8, stripY)}");
            // Scales the height from a 1920-unit layout to real pixels, then goes 10 pixels
            // further up to clear the edge.
            var above = f.Pixel(8, f.Height - (int)(LocalAdScreens.BannerHeight / 1920f * f.Height) - 10);
            Assert.False(Near(above, Color.white, 4), "the strip should end at its height");

            AdsManager.ins!.ShowInterstitial();
            f = window.Render(engine, 3);
            if (Environment.GetEnvironmentVariable("VERDANTO_SHOTS") is { } shots2) f.SavePng(Path.Combine(shots2, "ads-interstitial.png"));
            var corner = f.Pixel(6, 6);
            Assert.True(corner.r < 40 && corner.g < 40 && corner.b < 50, $"the backdrop's corner is {corner}");
            Assert.True(Near(f.Pixel(f.Width / 2 - 200, f.Height / 2 + 200), Verdanto.Game.Scenes.Palette.Cream), $"the card is {f.Pixel(f.Width / 2 - 200, f.Height / 2 + 200)}");

            // Hides the banner and closes the ad so that neither covers the debugger panel.
            AdsManager.ins.ToggleBannerVisibility();
            ((LocalAdNetwork)AdMediation.Service).CloseFullscreen();
            AdMediation.Service.ShowMediationDebugger();
            f = window.Render(engine, 2);
            if (Environment.GetEnvironmentVariable("VERDANTO_SHOTS") is { } shots3) f.SavePng(Path.Combine(shots3, "ads-debugger.png"));
            Assert.True(Near(f.Pixel(f.Width / 2, f.Height / 2), Verdanto.Game.Scenes.Palette.Paper), $"the debugger panel is {f.Pixel(f.Width / 2, f.Height / 2)}");
        }
        finally
        {
            // A folder still in use must not hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
