namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Which of the interface's shapes a picture can hold while the rest are drawn live over it: the
/// timer's ring sweeps every frame, but the panel, the icons and the banner around it stand.
/// Shapes are matched between two frames from the front and from the back, so a shape more or
/// fewer in the middle leaves the rest matched. The picture is laid down first and the live
/// shapes after it, so a shape the picture holds may never lie over a live shape drawn before it
/// (it would end up under it): such a shape is live too. Pure CPU; allocates nothing once made.
/// </summary>
public sealed class StillShapes
{
    /// <summary>Live shapes a frame may have and still lay the rest from a picture; more, and all are drawn.</summary>
    public const int MaxLive = 64;

    readonly float[] liveX0 = new float[MaxLive], liveY0 = new float[MaxLive], liveX1 = new float[MaxLive], liveY1 = new float[MaxLive];
    int lives;

    /// <summary>How many shapes match from the front, and from the back (never more than both lists hold between them).</summary>
    public static (int Front, int Back) Match(InterfaceShapes a, InterfaceShapes b)
    {
        if (a.Overflow || b.Overflow) return (0, 0);
        int n = a.Count, m = b.Count, front = 0;
        while (front < n && front < m && a.Same(front, b, front)) front++;
        int back = 0;
        while (back < n - front && back < m - front && a.Same(n - 1 - back, b, m - 1 - back)) back++;
        return (front, back);
    }

    /// <summary>
    /// The shapes of <paramref name="now"/> a picture painted now should hold: those the same as in
    /// <paramref name="last"/> frame (the others are likely to change again), less any that lies
    /// over a live shape drawn before it. Returns how many it holds; none when too many are live.
    /// </summary>
    public int Split(InterfaceShapes now, InterfaceShapes last, bool[] held)
    {
        if (now.Overflow || now.Count == 0) return 0;
        var (front, back) = Match(now, last);
        lives = 0;
        int count = 0;
        for (int i = 0; i < now.Count; i++)
        {
            bool changed = i >= front && i < now.Count - back;
            held[i] = !changed && !OverLive(now, i);
            if (held[i]) count++;
            else if (!AddLive(now, i)) return 0;
        }
        return count;
    }

    /// <summary>
    /// Whether a picture painted from <paramref name="painted"/> (holding the shapes marked
    /// <paramref name="held"/>) still shows what it held for the shapes of <paramref name="now"/>:
    /// every shape it holds is still there, as it was, and none lies over a live shape drawn before
    /// it. If so, <paramref name="fromPicture"/> marks the shapes of now the picture shows; the rest
    /// are drawn live over it.
    /// </summary>
    public bool Covers(InterfaceShapes now, InterfaceShapes painted, bool[] held, bool[] fromPicture)
    {
        if (now.Overflow || painted.Overflow) return false;
        var (front, back) = Match(now, painted);
        int n = now.Count, m = painted.Count;
        for (int j = front; j < m - back; j++)
            if (held[j]) return false; // gone or changed: the picture shows it all the same
        lives = 0;
        Shown = 0;
        for (int i = 0; i < n; i++)
        {
            int j = i < front ? i : i >= n - back ? m - (n - i) : -1;
            bool shown = j >= 0 && held[j];
            fromPicture[i] = shown;
            if (shown) { if (OverLive(now, i)) return false; Shown++; }
            else if (!AddLive(now, i)) return false;
        }
        return true;
    }

    /// <summary>How many shapes the picture showed in the last frame it covered.</summary>
    public int Shown { get; private set; }

    bool OverLive(InterfaceShapes shapes, int i)
    {
        for (int k = 0; k < lives; k++)
            if (shapes.Meets(i, liveX0[k], liveY0[k], liveX1[k], liveY1[k])) return true;
        return false;
    }

    bool AddLive(InterfaceShapes shapes, int i)
    {
        var (a, b, c, d) = shapes.Bounds(i);
        // A live shape inside or touching the last one widens it: a word's letters make one.
        if (lives > 0 && shapes.Meets(i, liveX0[lives - 1], liveY0[lives - 1], liveX1[lives - 1], liveY1[lives - 1]))
        {
            int k = lives - 1;
            liveX0[k] = MathF.Min(liveX0[k], a); liveY0[k] = MathF.Min(liveY0[k], b);
            liveX1[k] = MathF.Max(liveX1[k], c); liveY1[k] = MathF.Max(liveY1[k], d);
            return true;
        }
        if (lives == MaxLive) return false;
        liveX0[lives] = a; liveY0[lives] = b; liveX1[lives] = c; liveY1[lives] = d;
        lives++;
        return true;
    }
}
