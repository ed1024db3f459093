namespace Verdanto.Game;

/// <summary>How the host starts the game: seed, the autoplay bot, the local ad network's behaviour.</summary>
public sealed record GameOptions
{
    /// <summary>Seed of every random draw; null for a fresh one each run.</summary>
    public int? Seed { get; init; }
    /// <summary>A bot plays whole days through the same controls a player uses.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Days the bot plays before the host stops (0: no limit).</summary>
    public int Days { get; init; }
    /// <summary>The local ad network's settings, "fill=0.8,fail=0.1" style; null for the defaults.</summary>
    public string? Ads { get; init; }
}
