using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// What the game asks of the platform: ads, mail, analytics, haptics, opening links and closing.
/// The host (or a test) hands one set in when the game starts; what it leaves out takes the
/// desktop's own (the local ad network, SMTP, the analytics file, recorded haptics).
/// </summary>
public sealed record GameServices
{
    public IAdMediation? Ads { get; init; }
    public IMailService? Mail { get; init; }
    public IAnalytics? Analytics { get; init; }
    public IHaptics? Haptics { get; init; }
    /// <summary>Opens a web address (the game has checked it is one).</summary>
    public Action<string>? OpenLink { get; init; }
    /// <summary>The game asks the host to close (the bot has played its days).</summary>
    public Action? Quit { get; init; }

    /// <summary>These services with every one left out filled with the desktop's own.</summary>
    internal GameServices Completed(GameOptions options) => this with
    {
        Ads = Ads ?? new LocalAdNetwork(LocalAdSettings.FromOptions(options.Ads)),
        Mail = Mail ?? new SmtpMailService(MailSettings.LoadForGame),
        Analytics = Analytics ?? new JsonLinesAnalytics(),
        Haptics = Haptics ?? new RecordedHaptics(),
        OpenLink = OpenLink ?? (url => Log.Warning($"No link opener for {url}")),
        Quit = Quit ?? (() => Log.Info("The game asked to close; this host keeps running")),
    };
}
