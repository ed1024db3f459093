using System.Runtime.CompilerServices;

namespace Verdanto.Engine;

/// <summary>
/// A value kept per engine, behind a static name: each new engine starts with the slot's first value.
/// The managers' single-instance slots and the counts kept across the day's reload live in these, so a
/// fresh engine (a new run, a test) never sees the last one's.
/// </summary>
public sealed class EngineSlot<T>
{
    internal readonly int id = Interlocked.Increment(ref EngineSlots.lastId);
    readonly Func<T>? first;

    /// <summary>A slot starting at the type's default, or at what <paramref name="first"/> makes for each engine.</summary>
    public EngineSlot(Func<T>? first = null) => this.first = first;

    /// <summary>The value in the current engine.</summary>
    public T Value
    {
        get => Box.Value!;
        set => Box.Value = value;
    }

    StrongBox<T> Box => GameEngine.Current.Slots.Box(this);

    internal T First() => first is null ? default! : first();
}

/// <summary>The storage behind every <see cref="EngineSlot{T}"/>, one per engine.</summary>
sealed class EngineSlots
{
    internal static int lastId;
    object?[] boxes = new object?[32];

    public StrongBox<T> Box<T>(EngineSlot<T> slot)
    {
        int id = slot.id;
        if (id >= boxes.Length) Array.Resize(ref boxes, Math.Max(id + 1, boxes.Length * 2));
        return boxes[id] as StrongBox<T> ?? (StrongBox<T>)(boxes[id] = new StrongBox<T>(slot.First()));
    }
}
