namespace Verdanto.Desktop.Rendering;

/// <summary>
/// The rows a frame changes, as runs kept in order and apart: a bar filling at the top of the
/// screen, a lemon squeezed in the middle and a button pulsing at the bottom are three runs, not
/// one of nearly the whole screen. Rows count from the window's bottom, as GL counts them. Pure
/// CPU; allocates nothing once made.
/// </summary>
public sealed class ChangedRows
{
    /// <summary>Runs held apart; past them, the two closest are joined.</summary>
    public const int Room = 32;

    readonly int[] from = new int[Room], to = new int[Room];

    public int Count { get; private set; }

    public bool IsEmpty => Count == 0;

    public RowSpan Run(int i) => new(from[i], to[i]);

    /// <summary>Rows held in all.</summary>
    public int Rows
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Count; i++) n += to[i] - from[i];
            return n;
        }
    }

    /// <summary>The least run holding them all.</summary>
    public RowSpan Hull => Count == 0 ? RowSpan.None : new(from[0], to[Count - 1]);

    public void Clear() => Count = 0;

    /// <summary>These rows too: joined to every run they meet or touch.</summary>
    public void Add(RowSpan rows)
    {
        if (rows.IsEmpty) return;
        int a = rows.From, b = rows.To, i = 0;
        while (i < Count && to[i] < a) i++;
        // Runs i up to (not with) j meet or touch the new rows: they become one.
        int j = i;
        while (j < Count && from[j] <= b) j++;
        if (j > i)
        {
            a = Math.Min(a, from[i]);
            b = Math.Max(b, to[j - 1]);
            Remove(i, j - i - 1);
            from[i] = a;
            to[i] = b;
            return;
        }
        if (Count == Room)
        {
            JoinClosest();
            Add(rows);
            return;
        }
        Array.Copy(from, i, from, i + 1, Count - i);
        Array.Copy(to, i, to, i + 1, Count - i);
        from[i] = a;
        to[i] = b;
        Count++;
    }

    /// <summary>
    /// Runs fewer than <paramref name="gap"/> rows apart are joined, then the two closest until at
    /// most <paramref name="most"/> are left: drawing a frame once more costs more than a few rows.
    /// </summary>
    public void Settle(int most, int gap)
    {
        for (int i = 0; i + 1 < Count;)
        {
            if (from[i + 1] - to[i] < gap)
            {
                to[i] = to[i + 1];
                Remove(i, 1);
            }
            else i++;
        }
        while (Count > Math.Max(1, most)) JoinClosest();
    }

    void JoinClosest()
    {
        int best = 0;
        for (int i = 1; i + 1 < Count; i++)
            if (from[i + 1] - to[i] < from[best + 1] - to[best]) best = i;
        to[best] = to[best + 1];
        Remove(best, 1);
    }

    /// <summary>Takes out <paramref name="n"/> runs after run <paramref name="i"/>.</summary>
    void Remove(int i, int n)
    {
        if (n <= 0) return;
        Array.Copy(from, i + 1 + n, from, i + 1, Count - i - 1 - n);
        Array.Copy(to, i + 1 + n, to, i + 1, Count - i - 1 - n);
        Count -= n;
    }

    public override string ToString()
    {
        var parts = new string[Count];
        for (int i = 0; i < Count; i++) parts[i] = $"{from[i]}-{to[i]}";
        return Count == 0 ? "-" : string.Join(' ', parts);
    }
}
