using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Verdanto.Engine;

namespace Verdanto.Desktop.Assets;

/// <summary>
/// Finds the pictures a built scene can show, so they can be painted before the first frame
/// instead of when they first appear: sprites on every object (active or not), on the templates,
/// recipes and other game data the components point at, and in their lists and arrays.
/// Reads fields only; the caller makes sure nothing changes the scene meanwhile.
/// </summary>
public static class SpriteFinder
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldsOf = new();

    /// <summary>Every distinct sprite reachable from the starting objects, in the order found.</summary>
    public static List<Sprite> Find(IEnumerable<object> from)
    {
        var found = new List<Sprite>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>();
        foreach (var o in from) Push(o, stack, seen);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o is Sprite s) { found.Add(s); if (s.Model is not null) Push(s.Model, stack, seen); continue; }
            if (IsCollection(o.GetType()))
            {
                if (o is IDictionary dict) foreach (var v in dict.Values) Push(v, stack, seen);
                else foreach (var v in (IEnumerable)o) Push(v, stack, seen);
                continue;
            }
            foreach (var f in FieldsOf(o.GetType())) Push(f.GetValue(o), stack, seen);
        }
        return found;
    }

    static void Push(object? o, Stack<object> stack, HashSet<object> seen)
    {
        if (o is null || !Worth(o.GetType())) return;
        if (seen.Add(o)) stack.Push(o);
    }

    /// <summary>Our own objects, and collections that may hold them; never text, delegates or the runtime's innards.</summary>
    static bool Worth(Type t)
    {
        if (t.IsValueType || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsArray) return !t.GetElementType()!.IsValueType;
        if (IsOurs(t)) return true;
        // Stored collections of references (lists, sets, dictionaries keyed by anything).
        return IsCollection(t) && t.IsGenericType && !t.GetGenericArguments()[^1].IsValueType;
    }

    /// <summary>
    /// Arrays and the runtime's own collections: walking them only reads what they hold. Anything
    /// else that can be enumerated (our iterators, queries) would run game code, so only its fields are read.
    /// </summary>
    static bool IsCollection(Type t) => t.IsArray ||
        t.Namespace is "System.Collections.Generic" or "System.Collections" or "System.Collections.ObjectModel" && typeof(IEnumerable).IsAssignableFrom(t);

    static bool IsOurs(Type t) => t.Assembly.GetName().Name?.StartsWith("Verdanto.", StringComparison.Ordinal) == true;

    static FieldInfo[] FieldsOf(Type type) => fieldsOf.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && !f.FieldType.IsPointer && f.FieldType != typeof(string))
                    list.Add(f);
        return list.ToArray();
    });
}
