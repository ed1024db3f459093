using System.Text.Json;

namespace Verdanto.Game;

/// <summary>
/// A save record read member by member, with what the reading had to let go: members of the wrong
/// type (they keep a new record's values), members the file lacks, and members it has that the
/// game does not know.
/// </summary>
public sealed class SaveReading
{
    public SaveObject Record { get; } = new();
    public List<string> WrongType { get; } = new();
    public List<string> Missing { get; } = new();
    public List<string> Unknown { get; } = new();

    /// <summary>Read as the game wrote it: every member there, each of its type, nothing else.</summary>
    public bool IsClean => WrongType.Count == 0 && Missing.Count == 0 && Unknown.Count == 0;
}

/// <summary>
/// Reads the save file's text the way the game always has (members by exact name, in any order,
/// white space allowed, the last of a repeated member counting), but one member at a time, so one
/// bad value costs that value only. Text that is not a JSON object at all is unreadable.
/// </summary>
public static class SaveRecordReader
{
    static readonly string[] Members =
    [
        nameof(SaveObject.PlayerCurrency), nameof(SaveObject.CollectedDonationValue), nameof(SaveObject.NumberOfInitialCustomers),
        nameof(SaveObject.Decorations), nameof(SaveObject.CanPlayMusic), nameof(SaveObject.CanPlaySFX),
    ];

    /// <summary>The reading, or null with the parser's reason when the text holds no record.</summary>
    public static SaveReading? TryRead(string json, out string problem)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = root.ValueKind == JsonValueKind.Null ? "the save file holds no record" : $"the save file holds {Describe(root.ValueKind)}, not a record";
                return null;
            }
            var reading = new SaveReading();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                if (Array.IndexOf(Members, member.Name) < 0)
                {
                    if (!reading.Unknown.Contains(member.Name)) reading.Unknown.Add(member.Name);
                    continue;
                }
                seen.Add(member.Name);
                // A repeated member: the last one counts, as it always has.
                reading.WrongType.Remove(member.Name);
                if (!Apply(reading.Record, member.Name, member.Value)) reading.WrongType.Add(member.Name);
            }
            foreach (var name in Members)
                if (!seen.Contains(name)) reading.Missing.Add(name);
            problem = "";
            return reading;
        }
    }

    /// <summary>Sets one member from its value; false (and a new record's value) when the value is not of its type.</summary>
    static bool Apply(SaveObject r, string name, JsonElement v)
    {
        switch (name)
        {
            case nameof(SaveObject.PlayerCurrency): return Int(v, out r.PlayerCurrency);
            case nameof(SaveObject.CollectedDonationValue): return Int(v, out r.CollectedDonationValue);
            case nameof(SaveObject.NumberOfInitialCustomers): return Int(v, out r.NumberOfInitialCustomers);
            case nameof(SaveObject.CanPlayMusic): return Bool(v, out r.CanPlayMusic);
            case nameof(SaveObject.CanPlaySFX): return Bool(v, out r.CanPlaySFX);
            case nameof(SaveObject.Decorations): return Flags(v, out r.Decorations);
            default: return false;
        }
    }

    static bool Int(JsonElement v, out int value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    static bool Bool(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    /// <summary>
    /// The bought flags. A null list is a list of its own (nothing bought); an entry that is not a
    /// boolean reads as not bought and the others are kept, so the list keeps its length.
    /// </summary>
    static bool Flags(JsonElement v, out List<bool>? flags)
    {
        flags = null;
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.Array) return false;
        flags = new List<bool>(v.GetArrayLength());
        bool clean = true;
        foreach (var e in v.EnumerateArray())
        {
            clean &= e.ValueKind is JsonValueKind.True or JsonValueKind.False;
            flags.Add(e.ValueKind == JsonValueKind.True);
        }
        return clean;
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => "a single value",
    };
}
