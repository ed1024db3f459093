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
    readonly RowSpan[] columns = new RowSpan[Room];

    public int Count { get; private set; }

    public bool IsEmpty => Count == 0;

    public RowSpan Run(int i) => new(from[i], to[i]);

    /// <summary>The columns run i's changes lie in.</summary>
    public RowSpan Columns(int i) => columns[i];

    /// <summary>The least run of columns holding every run's.</summary>
    public RowSpan HullColumns
    {
        get
        {
            var all = RowSpan.None;
            for (int i = 0; i < Count; i++) all = all.With(columns[i]);
            return all;
        }
    }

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

    /// <summary>These rows too, the whole width of the window.</summary>
    public void Add(RowSpan rows) => Add(ScreenArea.Across(rows));

    /// <summary>This part of the window too: its rows joined to every run they meet or touch, its columns to theirs.</summary>
    public void Add(ScreenArea area)
    {
        var rows = area.Rows;
        if (rows.IsEmpty || area.Columns.IsEmpty) return;
        var cols = area.Columns;
        int a = rows.From, b = rows.To, i = 0;
        while (i < Count && to[i] < a) i++;
        // Runs i up to (not with) j meet or touch the new rows: they become one.
        int j = i;
        while (j < Count && from[j] <= b) j++;
        if (j > i)
        {
            a = Math.Min(a, from[i]);
            b = Math.Max(b, to[j - 1]);
            for (int k = i; k < j; k++) cols = cols.With(columns[k]);
            Remove(i, j - i - 1);
            from[i] = a;
            to[i] = b;
            columns[i] = cols;
            return;
        }
        if (Count == Room)
        {
            JoinClosest();
            Add(area);
            return;
        }
        Array.Copy(from, i, from, i + 1, Count - i);
        Array.Copy(to, i, to, i + 1, Count - i);
        Array.Copy(columns, i, columns, i + 1, Count - i);
        from[i] = a;
        to[i] = b;
        columns[i] = cols;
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
                columns[i] = columns[i].With(columns[i + 1]);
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
        columns[best] = columns[best].With(columns[best + 1]);
        Remove(best, 1);
    }

    /// <summary>Takes out <paramref name="n"/> runs after run <paramref name="i"/>.</summary>
    void Remove(int i, int n)
    {
        if (n <= 0) return;
        Array.Copy(from, i + 1 + n, from, i + 1, Count - i - 1 - n);
        Array.Copy(to, i + 1 + n, to, i + 1, Count - i - 1 - n);
        Array.Copy(columns, i + 1 + n, columns, i + 1, Count - i - 1 - n);
        Count -= n;
    }

    public override string ToString()
    {
        var parts = new string[Count];
        for (int i = 0; i < Count; i++)
            parts[i] = columns[i] == ScreenArea.AllColumns ? $"{from[i]}-{to[i]}" : $"{from[i]}-{to[i]}@{columns[i].From}-{columns[i].To}";
        return Count == 0 ? "-" : string.Join(' ', parts);
    }
}
