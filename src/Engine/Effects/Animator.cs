namespace Verdanto.Engine;

/// <summary>
/// Boolean parameters that drive an object's animation, and when each last changed. The animator
/// moves nothing itself: a game component reads the switches and poses the object's parts (the
/// kitchen people's walk bob, carry lean and happy hop), and the host only draws the result.
/// </summary>
public sealed class Animator : Component
{
    Dictionary<string, bool> bools = new(4);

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
