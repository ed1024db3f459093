namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Runs of whole rows, each from its first row up to the row after its last, kept in order and
/// apart (runs that meet become one): the rows a picture lies in, less those something else is
/// drawn into. Pure CPU; allocates nothing once made.
/// </summary>
public sealed class RowRuns
{
    int[] from, to;

    public RowRuns(int room = 64)
    {
        from = new int[room];
        to = new int[room];
    }

    public int Count { get; private set; }

    /// <summary>Run i: its first row and the row after its last.</summary>
    public (int From, int To) Run(int i) => (from[i], to[i]);

    public void Clear() => Count = 0;

    /// <summary>
    /// A run after every run held (an empty one is left out; one that meets the last is joined to it).
    /// False, and nothing added, when there is no room or the run would not come after the last.
    /// </summary>
    public bool Add(int first, int end)
    {
        if (first >= end) return true;
        if (Count > 0)
        {
            if (first < to[Count - 1]) return false;
            if (first == to[Count - 1]) { to[Count - 1] = end; return true; }
        }
        if (Count == from.Length) return false;
        from[Count] = first;
        to[Count] = end;
        Count++;
        return true;
    }

    /// <summary>Whether any run shares a row with the rows from <paramref name="first"/> up to <paramref name="end"/>.</summary>
    public bool Meets(int first, int end)
    {
        for (int i = 0; i < Count; i++)
            if (from[i] < end && first < to[i]) return true;
        return false;
    }

    /// <summary>These runs less the rows from <paramref name="first"/> up to <paramref name="end"/>, into <paramref name="into"/> (cleared first).</summary>
    public void Without(int first, int end, RowRuns into)
    {
        into.Clear();
        for (int i = 0; i < Count; i++)
        {
            if (first >= end || to[i] <= first || end <= from[i]) { into.Add(from[i], to[i]); continue; }
            into.Add(from[i], Math.Min(to[i], first));
            into.Add(Math.Max(from[i], end), to[i]);
        }
    }

    /// <summary>Becomes a copy of the other runs.</summary>
    public void CopyFrom(RowRuns other)
    {
        Clear();
        for (int i = 0; i < other.Count; i++) Add(other.from[i], other.to[i]);
    }

    /// <summary>Whether both hold exactly the same rows.</summary>
    public bool SameAs(RowRuns other)
    {
        if (Count != other.Count) return false;
        for (int i = 0; i < Count; i++)
            if (from[i] != other.from[i] || to[i] != other.to[i]) return false;
        return true;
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
}
