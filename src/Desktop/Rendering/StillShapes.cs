namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Which of the interface's shapes a picture can hold while the rest are drawn live over it: the
/// timer's ring sweeps every frame, but the panel, the icons and the banner around it stand.
/// Shapes are matched between two frames from the front and from the back, so a shape more or
/// fewer in the middle leaves the rest matched; those in between are matched place by place as
/// far as both frames hold them, so a bar that fills near the top and a button that pulses near the
/// bottom leave the words and icons between them to the picture, even while confetti after them
/// all come and go. A shape matched by place is the same shape, in the same spot, in the same order
/// among those matched, whatever it stood for: the picture shows it as it would be drawn.
/// The live shapes that come before every
/// shape the picture holds are drawn first, then the picture, then the other live shapes; so a shape
/// the picture holds may never lie over one of those others drawn before it (it would end up under
/// it): such a shape is live too. Pure CPU; allocates nothing once made.
/// </summary>
public sealed class StillShapes
{
    /// <summary>Places kept for the live shapes' bounds; past them, the last place widens to take in each further one.</summary>
    public const int MaxLive = 64;

    readonly float[] liveX0 = new float[MaxLive], liveY0 = new float[MaxLive], liveX1 = new float[MaxLive], liveY1 = new float[MaxLive];
    int lives;
    /// <summary>Shapes between the matched front and back that stand as painted, place by place.</summary>
    readonly bool[] stands = new bool[InterfaceShapes.MaxShapes];
    readonly bool[] changes = new bool[InterfaceShapes.MaxShapes], scratch = new bool[InterfaceShapes.MaxShapes];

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
    /// over a live shape drawn after the picture and before it. The live shapes before the first one
    /// held are drawn before the picture, so what lies over them may stand: when the first shapes
    /// to change come early (rays turning under a card), all before them and they are drawn first,
    /// if the picture then holds more. Returns how many it holds.
    /// </summary>
    public int Split(InterfaceShapes now, InterfaceShapes last, bool[] held)
    {
        if (now.Overflow || now.Count == 0) return 0;
        var (front, back) = Match(now, last);
        int n = now.Count, byPlace = InPlaceEnd(n, last.Count, back);
        for (int i = 0; i < n; i++)
            changes[i] = i >= front && i < n - back && !(i < byPlace && now.Same(i, last, i));
        int firstRunEnd = front;
        while (firstRunEnd < n && changes[firstRunEnd]) firstRunEnd++;
        int fromStart = Hold(now, 0, held);
        if (front == 0 || firstRunEnd >= n) return fromStart;
        int afterRun = Hold(now, firstRunEnd, scratch);
        if (afterRun <= fromStart) return fromStart;
        scratch.AsSpan(0, n).CopyTo(held);
        return afterRun;
    }

    /// <summary>Marks in <paramref name="held"/> the shapes a picture holds when every shape before <paramref name="from"/> is drawn live first.</summary>
    int Hold(InterfaceShapes now, int from, bool[] held)
    {
        lives = 0;
        int count = 0;
        for (int i = 0; i < now.Count; i++)
        {
            held[i] = i >= from && !changes[i] && !OverLive(now, i);
            if (held[i]) count++;
            else if (count > 0) AddLive(now, i);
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
        int n = now.Count, m = painted.Count, byPlace = InPlaceEnd(n, m, back);
        for (int j = front; j < m - back; j++)
        {
            stands[j] = j < byPlace && now.Same(j, painted, j);
            if (held[j] && !stands[j]) return false; // gone or changed: the picture shows it all the same
        }
        lives = 0;
        Shown = 0;
        for (int i = 0; i < n; i++)
        {
            int j = i < front ? i : i >= n - back ? m - (n - i) : i < byPlace && stands[i] ? i : -1;
            bool shown = j >= 0 && held[j];
            fromPicture[i] = shown;
            if (shown) { if (OverLive(now, i)) return false; Shown++; }
            else if (Shown > 0) AddLive(now, i); // those before the first shown are drawn before the picture
        }
        return true;
    }

    /// <summary>
    /// Where matching by place ends: below it both frames hold a shape at each place, short of those
    /// matched from the back (so the places matched keep their order before them).
    /// </summary>
    static int InPlaceEnd(int n, int m, int back) => Math.Min(n, m) - back;

    /// <summary>How many shapes the picture showed in the last frame it covered.</summary>
    public int Shown { get; private set; }

    bool OverLive(InterfaceShapes shapes, int i)
    {
        for (int k = 0; k < lives; k++)
            if (shapes.Meets(i, liveX0[k], liveY0[k], liveX1[k], liveY1[k])) return true;
        return false;
    }

    void AddLive(InterfaceShapes shapes, int i)
    {
        var (a, b, c, d) = shapes.Bounds(i);
        // A live shape inside or touching the last one widens it: a word's letters make one. Out of
        // places (confetti over the whole screen), the last one widens anyway: shapes further on
        // then meet it sooner than they need to, but none the picture holds is ever laid over one.
        if (lives > 0 && (lives == MaxLive || shapes.Meets(i, liveX0[lives - 1], liveY0[lives - 1], liveX1[lives - 1], liveY1[lives - 1])))
        {
            int k = lives - 1;
            liveX0[k] = MathF.Min(liveX0[k], a); liveY0[k] = MathF.Min(liveY0[k], b);
            liveX1[k] = MathF.Max(liveX1[k], c); liveY1[k] = MathF.Max(liveY1[k], d);
            return;
        }
        liveX0[lives] = a; liveY0[lives] = b; liveX1[lives] = c; liveY1[lives] = d;
        lives++;
    }
}
