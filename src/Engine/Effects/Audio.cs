namespace Verdanto.Engine;

/// <summary>The synthesised sounds the host can make.</summary>
public enum SoundKind { Click, Chop, Hit, Pop, Coin, Jingle, Success, Fail, Pour, Squeeze, Whoosh, Tick, Music, Shake, Splash, Cheer, Pickup, Drop }

/// <summary>A named procedural sound and its length in seconds.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public SoundKind kind { get; }
    public float length { get; }
    /// <summary>Base pitch factor of the synthesis.</summary>
    public float pitch { get; }

    public AudioClip(string name, SoundKind kind, float length, float pitch = 1f)
    {
        this.name = name;
        this.kind = kind;
        this.length = length;
        this.pitch = pitch;
    }

    public override string ToString() => name;
}

public enum AudioEventKind { Play, Stop, OneShot }

public readonly record struct AudioEvent(AudioEventKind Kind, AudioSource Source, AudioClip? Clip, float Volume);

/// <summary>Audio requests of this frame in the current engine, for the host to play.</summary>
public static class AudioBus
{
    /// <summary>Every request made in this engine (tests read it).</summary>
    public static int TotalPosted => GameEngine.Current.Audio.TotalPosted;

    internal static void Post(AudioEvent e) => GameEngine.Current.Audio.Post(e);

    public static bool TryTake(out AudioEvent e) => GameEngine.Current.Audio.TryTake(out e);
}

/// <summary>One engine's audio requests. A fixed ring: nothing allocated per sound.</summary>
sealed class AudioRing
{
    const int Capacity = 256;
    readonly AudioEvent[] ring = new AudioEvent[Capacity];
    int head, count;

    public int TotalPosted { get; private set; }

    public void Post(AudioEvent e)
    {
        TotalPosted++;
        if (count == Capacity) { head = (head + 1) % Capacity; count--; }
        ring[(head + count) % Capacity] = e;
        count++;
    }

    public bool TryTake(out AudioEvent e)
    {
        if (count == 0) { e = default; return false; }
        e = ring[head];
        ring[head] = default;
        head = (head + 1) % Capacity;
        count--;
        return true;
    }
}
