using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Verdanto.Engine;

/// <summary>Deep copy of a template hierarchy, re-pointing internal references at the copies.</summary>
static class ObjectCopier
{
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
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

        // Place it.
        var scene = parent is not null ? parent.owner.sceneRef : world.Scenes.CreationScene;
        if (parent is null && template.transform.parentTransform is null)
        {
            root.transform.CopyLocalFrom(template.transform);
        }
        else if (parent is null)
        {
            root.transform.CopyLocalFrom(template.transform);
            root.transform.position = template.transform.position;
            root.transform.rotation = template.transform.rotation;
            root.transform.localScale = template.transform.lossyScale;
        }
        if (position is not null) root.transform.position = position.Value;
        if (rotation is not null) root.transform.rotation = rotation.Value;

        if (parent is not null)
        {
            if (worldPositionStays && position is null)
            {
                // Keep the template's world pose under the new parent.
                var wp = template.transform.position; var wr = template.transform.rotation; var ws = template.transform.lossyScale;
                root.transform.CopyLocalFrom(template.transform);
                root.transform.position = wp; root.transform.rotation = wr; root.transform.localScale = ws;
                SetSceneRecursive(root, null);
                root.transform.SetParent(parent, true);
            }
            else if (position is not null)
            {
                var wp = root.transform.position; var wr = root.transform.rotation;
                root.transform.SetParent(parent, false);
                root.transform.position = wp; root.transform.rotation = wr;
            }
            else
            {
                root.transform.SetParent(parent, false);
            }
        }
        else
        {
            SetSceneRecursive(root, scene);
            scene?.roots.Add(root);
            world.Lifecycle.Reparented(root, scene);
        }
        return root;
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
                if ((!fi.IsInitOnly || NeedsCopy(fi.FieldType)) && NeedsRemap(fi.FieldType)) list.Add(fi);
        f = list.ToArray();
        fieldCache[t] = f;
        return f;
    }

    /// <summary>Whether a field of this type can hold something to re-point or copy; plain values are copied already.</summary>
    static bool NeedsRemap(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object) || t.IsInterface || typeof(Array).IsAssignableFrom(t)
        || NeedsCopy(t) || (t.IsValueType && !t.IsPrimitive && !t.IsEnum && MayHoldReferences(t));

    static bool NeedsCopy(Type t) => t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) || typeof(ICopiedWithTemplate).IsAssignableFrom(t);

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
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var et = v.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                bool deep = MayHoldReferences(et);
                foreach (var e in list) copy.Add(deep && e is not null ? RemapValue(e, et, map) : e);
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

    static bool MayHoldReferences(Type t)
    {
        if (holdsRefs.TryGetValue(t, out var b)) return b;
        holdsRefs[t] = false; // guards against recursive structs
        if (typeof(EngineObject).IsAssignableFrom(t)) b = true;
        else if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector3) || t == typeof(Vector2) || t == typeof(Quaternion) || t == typeof(Color)) b = false;
        else if (t.IsArray) b = MayHoldReferences(t.GetElementType()!);
        else if (t.IsValueType)
            b = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => MayHoldReferences(f.FieldType));
        else b = false;
        holdsRefs[t] = b;
        return b;
    }
}
