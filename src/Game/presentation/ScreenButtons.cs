using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// The buttons and dressing bottles of what is live now, found by name once per scene (and again
/// when objects kept across loads come), and which of them a finger could press.
/// </summary>
public sealed class ScreenButtons
{
    readonly Dictionary<string, List<Button>> buttons = new();
    readonly List<GameObject> roots = new();
    Scene? indexed;
    int indexedRoots;
    bool bottlesSorted;

    /// <summary>The dressing bottles, numbered left to right as the dressing camera sees them.</summary>
    public List<SpiceBottle> Bottles { get; } = new();

    /// <summary>Looks again when the scene or the objects kept across loads (the ad screens, the pause card) changed.</summary>
    /// <returns>Whether it looked again.</returns>
    public bool Refresh(GameEngine engine)
    {
        roots.Clear();
        engine.View.CollectLiveRoots(roots);
        if (ReferenceEquals(indexed, engine.ActiveScene) && roots.Count == indexedRoots) return false;
        indexed = engine.ActiveScene;
        indexedRoots = roots.Count;
        buttons.Clear();
        Bottles.Clear();
        foreach (var root in roots)
        {
            foreach (var b in root.GetComponentsInChildren<Button>(true))
            {
                if (!buttons.TryGetValue(b.name, out var list)) buttons[b.name] = list = new List<Button>();
                list.Add(b);
            }
            Bottles.AddRange(root.GetComponentsInChildren<SpiceBottle>(true));
        }
        bottlesSorted = false;
        return true;
    }

    /// <summary>Numbers the bottles left to right, once the dressing camera is the one in use.</summary>
    public void SortBottles()
    {
        if (bottlesSorted) return;
        bottlesSorted = true;
        var cam = Camera.main;
        if (cam is not null) Bottles.Sort((a, b) => cam.WorldToScreenPoint(a.transform.position).X.CompareTo(cam.WorldToScreenPoint(b.transform.position).X));
    }

    /// <summary>The first of <paramref name="names"/> on screen and on top that <paramref name="allowed"/> lets through.</summary>
    public Button? First(string[] names, Func<Button, bool> allowed)
    {
        foreach (var name in names)
            if (buttons.TryGetValue(name, out var list))
                foreach (var b in list)
                    if (Pressable(b) && allowed(b)) return b;
        return null;
    }

    /// <summary>A button on screen and on top: what a finger at its middle would press.</summary>
    public static bool Pressable(Button b) =>
        !b.IsDestroyed && b.isActiveAndEnabled && b.interactable && EventSystem.RaycastTop(Centre(b))?.GetComponentInParent<Button>() == b;

    public static Vector2 Centre(Button b)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        b.gameObject.rectTransform!.GetScreenCorners(c);
        return (c[0] + c[2]) / 2;
    }
}
