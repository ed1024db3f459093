/*
 * Names the shared audio clips, each made once when the class is initialised, so callers pass
 * round the same object instead of building their own. A clip carries no recording here, only a
 * name, a sound kind and a number.
 */
using Verdanto.Engine;

namespace Verdanto.Game.Scenes.Content;

/// <summary>The kitchen's sounds, synthesised by the host from their kind.</summary>
public static class Sounds
{
    public static readonly AudioClip Click = new("click", SoundKind.Click, 0.08f);
    public static readonly AudioClip Pop = new("pop", SoundKind.Pop, 0.15f);
    public static readonly AudioClip Coin = new("coin", SoundKind.Coin, 0.3f);
    public static readonly AudioClip Jingle = new("jingle", SoundKind.Jingle, 0.9f);
    public static readonly AudioClip Chop = new("chop", SoundKind.Chop, 0.12f);
    public static readonly AudioClip Hit = new("hit", SoundKind.Hit, 0.35f);
    public static readonly AudioClip Squeeze = new("squeeze", SoundKind.Squeeze, 0.4f);
    public static readonly AudioClip Pour = new("pour", SoundKind.Pour, 0.8f);
    public static readonly AudioClip Cheer = new("cheer", SoundKind.Cheer, 1.2f);
    /// <summary>
    /// The number here is 16, where the other clips stay between 0.08 and 1.2.
    /// </summary>
    public static readonly AudioClip Music = new("kitchen music", SoundKind.Music, 16f);
}
