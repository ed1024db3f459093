using System.Numerics;
using Verdanto.Engine;
using Verdanto.Game.Scenes.Content;
using static Verdanto.Game.Scenes.Ui;

namespace Verdanto.Game.Scenes;

public sealed partial class GameScene
{
    /// <summary>
    /// The objects on roots of their own that the first copy keeps across loads: the music, and
    /// the ad manager with the mediation debugger's button on a small canvas of its own so the
    /// button lives as long as the manager.
    /// </summary>
    static void BuildServices(Refs b)
    {
        var music = new GameObject("Music");
        var sfx = b.Sfx;
        sfx.MusicAudioSource = music.AddComponent<AudioSource>();
        sfx.MusicAudioSource.clip = Sounds.Music;
        sfx.MusicAudioSource.loop = true;
        sfx.MusicAudioSource.volume = 0.45f;
        var player = music.AddComponent<MusicPlayer>();
        player.Source = sfx.MusicAudioSource;
        player.Settings = sfx;

        var adsRoot = new GameObject("AdsManager");
        var ads = adsRoot.AddComponent<AdsManager>();
        ads.UseSettings(AdUnitSettings.Current());
        var canvas = Canvas("AdsDebugCanvas", LocalAdScreens.ViewOrder + 1, true, adsRoot.transform);
        var button = Button(canvas.transform, "MediationDebuggerButton", "Ads", Palette.Ink, At(BottomRight, -70, LocalAdScreens.BannerHeight + 55, 104, 66), null, 30);
        button.GetComponent<Image>()!.color = new Color(Palette.Ink.r, Palette.Ink.g, Palette.Ink.b, 0.55f);
        ads.mediationDebuggerButton = button;
    }
}
