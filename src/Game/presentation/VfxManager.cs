/*
 * Plays the emoji bursts, drawn at random or by index from the lists the scene builder fills. The
 * paths end in PlayIfIdle, and those that are given a position and scale pass through Place first.
 * An empty list makes a call do nothing.
 */
using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The game's emoji bursts and confetti.</summary>
public class VfxManager : Component
{
    public ParticleEffect[] GoodEmojiis = Array.Empty<ParticleEffect>();
    public ParticleEffect[] BadEmojiis = Array.Empty<ParticleEffect>();
    public ParticleEffect? ConfettiShowerRainbow;
    public ParticleEffect? ConfettiBlastRainbow;
    public ParticleEffect? ItemSparkle;
    public Transform[] EmojiisPostions = Array.Empty<Transform>();

    static void PlayIfIdle(ParticleEffect burst)
    {
        // A burst still running is left to finish, so a quick second call does not cut it short.
        if (!burst.isPlaying) burst.Play();
    }

    public void PlayRandomGoodEmojii(int index)
    {
        Log.Info("PlayRandomGoodEmojii");
        if (GoodEmojiis.Length == 0) return;
        var burst = GoodEmojiis[GameRandom.Index(GoodEmojiis.Length)];
        // Moves in world space to the chosen spot; an index outside the list leaves the burst
        // where it last was.
        if (index >= 0 && index < EmojiisPostions.Length) burst.transform.position = EmojiisPostions[index].position;
        PlayIfIdle(burst);
    }

    public void PlayRandomBadEmojii()
    {
        Log.Info("PlayRandomBadEmojii");
        if (BadEmojiis.Length == 0) return;
        PlayIfIdle(BadEmojiis[GameRandom.Index(BadEmojiis.Length)]);
    }

    public void PlayRandomBadEmojii(System.Numerics.Vector3 position, System.Numerics.Vector3 scale)
    {
        if (BadEmojiis.Length == 0) return;
        Place(BadEmojiis[GameRandom.Index(BadEmojiis.Length)], position, scale);
    }

    public void PlayRandomGoodEmojii(System.Numerics.Vector3 position, System.Numerics.Vector3 scale)
    {
        if (GoodEmojiis.Length == 0) return;
        Place(GoodEmojiis[GameRandom.Index(GoodEmojiis.Length)], position, scale);
    }

    public void PlayGoodEmojii(System.Numerics.Vector3 position, System.Numerics.Vector3 scale, int index)
    {
        if (GoodEmojiis.Length == 0) return;
        // An index outside the list falls back to the first burst.
        Place(GoodEmojiis[index < 0 || index >= GoodEmojiis.Length ? 0 : index], position, scale);
    }

    static void Place(ParticleEffect burst, System.Numerics.Vector3 position, System.Numerics.Vector3 scale)
    {
        // Local to the bursts' parent, unlike the indexed overload, and applied even when the
        // burst is already playing.
        burst.transform.localPosition = position;
        burst.transform.localScale = scale;
        PlayIfIdle(burst);
    }
}
