namespace Verdanto.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null,
/// so a manager slot holding the previous day's manager counts as empty.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True once the object (or, for a component, its owner) has been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys a scene object or a component at the end of this frame, or after a delay in game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => World.Current.ScheduleDestroy(obj, delay);
}
