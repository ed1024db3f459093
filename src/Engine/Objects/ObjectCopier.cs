using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Verdanto.Engine;

/// <summary>Deep copy of a template hierarchy, re-pointing internal references at the copies.</summary>
static class ObjectCopier
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly Func<object, object> memberwiseClone = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    public static GameObject Copy(GameObject template, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (template.destroyed) throw new InvalidOperationException("cannot copy a destroyed object");
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var world = World.Current;

        // The copy is built detached, so nothing wakes before every field is in place.
        var root = CopyHierarchy(template, null, map);
        foreach (var pair in map)
            if (pair.Value is Component c && pair.Key is Component src && c is not Transform)
                Remap(c, map);
        foreach (var pair in map)
            if (pair.Value is Component c && pair.Key is Component) c.OnCopied();

        Place(root.transform, template.transform, parent, worldPositionStays, position, rotation, world);
        return root;
    }

    /// <summary>
    /// One rule for where a copy goes: it takes the template's local pose under its new parent, unless a
    /// world pose is asked for. A given position and rotation are world values (the local scale stays the
    /// template's); without them, the template's whole world pose is kept when the world position stays,
    /// which is always so without a parent.
    /// </summary>
    static void Place(Transform copy, Transform template, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation, GameEngine world)
    {
        bool keepWorld = position is null && (parent is null || worldPositionStays);
        // The copy is still detached here, so its world values are its local ones.
        copy.CopyLocalFrom(template);
        if (keepWorld) { copy.localPosition = template.position; copy.localRotation = template.rotation; copy.localScale = template.lossyScale; }
        if (position is not null) { copy.localPosition = position.Value; copy.localRotation = rotation ?? template.rotation; }

        if (parent is null)
        {
            var scene = world.Scenes.CreationScene;
            SetSceneRecursive(copy.owner, scene);
            scene?.roots.Add(copy.owner);
            world.Lifecycle.Reparented(copy.owner, scene);
            return;
        }
        copy.SetParent(parent, worldPositionStays: keepWorld || position is not null);
        if (position is not null) copy.localScale = template.localScale;
    }

    static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.sceneRef = scene;
        foreach (var c in go.transform.children) SetSceneRecursive(c.owner, scene);
    }

    static GameObject CopyHierarchy(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var go = GameObject.Template(src.name, src.transform is RectTransform);
        go.tag = src.tag;
        go.layer = src.layer;
        go.activeSelfFlag = src.activeSelfFlag;
        go.transform.CopyLocalFrom(src.transform);
        if (src.transform is RectTransform srt && go.transform is RectTransform drt) drt.CopyRectFrom(srt);
        if (parent is not null)
        {
            go.transform.parentTransform = parent;
            parent.children.Add(go.transform);
        }
        map[src] = go;
        map[src.transform] = go.transform;
        for (int i = 1; i < src.components.Count; i++)
        {
            var sc = src.components[i];
            if (sc.destroyed) continue;
            var copy = (Component)memberwiseClone(sc);
            copy.awoken = copy.enabledState = copy.started = copy.registered = false;
            copy.destroyed = false;
            go.AttachCopy(copy);
            map[sc] = copy;
        }
        foreach (var child in src.transform.children)
            CopyHierarchy(child.owner, go.transform, map);
        return go;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        if (fieldCache.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(EngineObject) && k != typeof(object); k = k.BaseType)
            foreach (var fi in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSharedCollection(fi.FieldType))
                    throw new InvalidOperationException(
                        $"{t.Name}.{fi.Name} is a {fi.FieldType.Name}, which a copy cannot have its own of; hold it in a list, a dictionary or a set");
                if ((!fi.IsInitOnly || NeedsCopy(fi.FieldType)) && NeedsRemap(fi.FieldType)) list.Add(fi);
            }
        f = list.ToArray();
        fieldCache[t] = f;
        return f;
    }

    /// <summary>Whether a field of this type can hold something to re-point or copy; plain values are copied already.</summary>
    static bool NeedsRemap(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object) || t.IsInterface || typeof(Array).IsAssignableFrom(t)
        || NeedsCopy(t) || (t.IsValueType && !t.IsPrimitive && !t.IsEnum && MayHoldReferences(t));

    static bool NeedsCopy(Type t) => t.IsArray || IsGeneric(t, typeof(List<>)) || IsGeneric(t, typeof(Dictionary<,>)) || IsGeneric(t, typeof(HashSet<>))
        || typeof(ICopiedWithTemplate).IsAssignableFrom(t);

    static bool IsGeneric(Type t, Type definition) => t.IsGenericType && t.GetGenericTypeDefinition() == definition;

    /// <summary>
    /// A collection the copier cannot give each copy its own of (a queue, a stack, a sorted or linked
    /// collection). Copies would share it with the template without a word, so the template is refused.
    /// </summary>
    static bool IsSharedCollection(Type t) =>
        t != typeof(string) && !t.IsArray && !NeedsCopy(t) && typeof(IEnumerable).IsAssignableFrom(t) && !t.IsInterface;

    static void Remap(object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var fi in FieldsOf(target.GetType()))
        {
            var v = fi.GetValue(target);
            if (v is null) continue;
            var nv = RemapValue(v, fi.FieldType, map);
            if (!ReferenceEquals(nv, v) || fi.FieldType.IsValueType) fi.SetValue(target, nv);
        }
    }

    static object? RemapValue(object v, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var m) ? m : eo;
            case ICopiedWithTemplate own:
                // Events (a button's click) belong to each copy; the listeners so far come along.
                return own.CopyForTemplate();
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (MayHoldReferences(et))
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e is not null) copy.SetValue(RemapValue(e, et, map), i);
                    }
                return copy;
            }
            case IList list when IsGeneric(v.GetType(), typeof(List<>)):
            {
                var et = v.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                bool deep = MayHoldReferences(et);
                foreach (var e in list) copy.Add(deep && e is not null ? RemapValue(e, et, map) : e);
                return copy;
            }
            case IDictionary dict when IsGeneric(v.GetType(), typeof(Dictionary<,>)):
            {
                // Keys and values are re-pointed alike; the template's comparer comes along.
                var args = v.GetType().GetGenericArguments();
                var comparer = v.GetType().GetProperty("Comparer")!.GetValue(v);
                var copy = (IDictionary)Activator.CreateInstance(v.GetType(), dict.Count, comparer)!;
                bool deepKeys = MayHoldReferences(args[0]), deepValues = MayHoldReferences(args[1]);
                foreach (DictionaryEntry e in dict)
                    copy[deepKeys ? RemapValue(e.Key, args[0], map)! : e.Key] = deepValues && e.Value is not null ? RemapValue(e.Value, args[1], map) : e.Value;
                return copy;
            }
            case IEnumerable set when IsGeneric(v.GetType(), typeof(HashSet<>)):
            {
                var et = v.GetType().GetGenericArguments()[0];
                var comparer = v.GetType().GetProperty("Comparer")!.GetValue(v);
                var copy = Activator.CreateInstance(v.GetType(), comparer)!;
                var add = v.GetType().GetMethod("Add")!;
                bool deep = MayHoldReferences(et);
                foreach (var e in set) add.Invoke(copy, new[] { deep && e is not null ? RemapValue(e, et, map) : e });
                return copy;
            }
        }
        var type = v.GetType();
        if (type.IsValueType && !type.IsPrimitive && !type.IsEnum && MayHoldReferences(type))
        {
            // A struct record (a spawn-list entry, say): remap its fields on a boxed copy.
            object boxed = v;
            foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var fv = fi.GetValue(boxed);
                if (fv is not null) fi.SetValue(boxed, RemapValue(fv, fi.FieldType, map));
            }
            return boxed;
        }
        return v;
    }

    static readonly Dictionary<Type, bool> holdsRefs = new();

    /// <summary>Engines on other threads (parallel tests) ask too: one answers at a time, since a recursive struct is marked before it is known.</summary>
    static bool MayHoldReferences(Type t)
    {
        lock (holdsRefs) return WorkOutHoldsReferences(t);
    }

    static bool WorkOutHoldsReferences(Type t)
    {
        if (holdsRefs.TryGetValue(t, out var b)) return b;
        holdsRefs[t] = false; // guards against recursive structs
        if (typeof(EngineObject).IsAssignableFrom(t)) b = true;
        else if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector3) || t == typeof(Vector2) || t == typeof(Quaternion) || t == typeof(Color)) b = false;
        else if (t.IsArray) b = WorkOutHoldsReferences(t.GetElementType()!);
        else if (t.IsValueType)
            b = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => WorkOutHoldsReferences(f.FieldType));
        else b = false;
        holdsRefs[t] = b;
        return b;
    }
}
