namespace Verdanto.Engine;

/// <summary>
/// Boolean parameters that drive an object's animation. The host animates procedurally from
/// them (a walk bob, a carry pose, a happy jump).
/// </summary>
public sealed class Animator : Component
{
    Dictionary<string, bool> bools = new();

    public void SetBool(string name, bool value)
    {
        if (bools.TryGetValue(name, out var old) && old == value) return;
        bools[name] = value;
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public IReadOnlyDictionary<string, bool> Parameters => bools;

    protected internal override void OnCopied()
    {
        bools = new(bools);
    }
}
