/*
 * Keeps each transform's local pose and derives its world matrix and rotation only when they are
 * read. Setters store the local value and call MarkDirty, which invalidates this node and its
 * descendants; a later read of a world value goes through Refresh, which pulls the parent's values
 * first and caches the result. World setters convert into the parent's space and end in the local
 * setters. SetParent moves an object between a scene's root list and a parent's child list, and
 * reports the change to the lifecycle.
 */
using System.Numerics;

namespace Verdanto.Engine;

/// <summary>Position, rotation and scale of a scene object, local to its parent, and its children.</summary>
public class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    /// <summary>
    /// One end of a two-way link: the parent's children list must hold this transform. Code that
    /// sets it directly, as the template copier does, has to add the list entry too.
    /// </summary>
    internal Transform? parentTransform;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// While this is true, the two cached values below are stale and descendants are expected to be
    /// dirty as well.
    /// </summary>
    bool worldDirty = true;
    Matrix4x4 worldMatrix;
    /// <summary>
    /// Cached apart from the matrix, so a rotation can be read without separating it from scale and
    /// skew.
    /// </summary>
    Quaternion worldRot;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Does nothing on a root. The index is clamped after removal: with three siblings, index 5
    /// becomes 2, the last place.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Insert(Math.Clamp(index, 0, parentTransform.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first child with this name, or a path "a/b" of names.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first match at each level and never backtracks: if two children are named
            // "a" and only the second has a "b", "a/b" gives null.
            foreach (var c in t!.children)
                if (c.owner.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(localRot);
        set => localRotation = MathEx.Euler(value);
    }

    /// <summary>
    /// A laid-out rectangle reads and writes its canvas position instead, bypassing the cached
    /// matrix.
    /// </summary>
    public Vector3 position
    {
        get
        {
            if (this is RectTransform { IsLaidOut: true } rt) return rt.CanvasPosition;
            Refresh();
            return worldMatrix.Translation;
        }
        set
        {
            if (this is RectTransform { IsLaidOut: true } rt) { rt.CanvasPosition = value; return; }
            if (parentTransform is null) localPosition = value;
            else localPosition = parentTransform.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            // Cancels the parent's rotation, so that parent rotation * local rotation gives back
            // the requested value.
            if (parentTransform is null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentTransform.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>The scale in the world, ignoring any skew from rotated parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            // Multiplies per axis up to the root on each read: local (0.5, 1, 1) under a parent of
            // scale 2 gives (1, 2, 2).
            for (var p = parentTransform; p is not null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    /// <summary>Local-to-world matrix (row vectors: world = local * matrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    /// <summary>
    /// Applies rotation only; unlike TransformPoint, scale and translation have no effect.
    /// </summary>
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);

    /// <summary>
    /// Needs non-zero scale here and in the ancestors, or the matrix has no inverse.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Turns by Euler angles, about the object's own axes (self) or the world's.</summary>
    public void Rotate(Vector3 eulers, bool relativeToWorld = false)
    {
        var q = MathEx.Euler(eulers);
        // The right-hand quaternion acts first, so q on the left turns about world axes and q on
        // the right about the object's own.
        if (relativeToWorld) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public void Rotate(Vector3 axis, float angle, bool relativeToWorld = false)
    {
        var q = MathEx.AngleAxis(angle, axis);
        if (relativeToWorld) rotation = q * rotation;
        else localRotation = localRot * q;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // With an unchanged parent nothing happens: sibling order stays and the lifecycle is not
        // told.
        if (ReferenceEquals(newParent, parentTransform)) return;
        // Also rejects the transform itself as parent. A cycle would make the walks up the parent
        // chain endless.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"{owner.name} cannot be parented under its own child");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before the links change, since these values depend on the old parent chain.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        if (parentTransform is not null) parentTransform.children.Remove(this);
        else owner.sceneRef?.roots.Remove(owner);

        parentTransform = newParent;
        if (newParent is not null) newParent.children.Add(this);

        var newScene = newParent is not null ? newParent.owner.sceneRef : owner.sceneRef;
        if (newParent is null) newScene?.roots.Add(owner);
        // Needed even when the local pose is kept, because the same local values now mean a
        // different world pose.
        MarkDirty();
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            // World scale 6 under a parent of scale 2 becomes local 3; without a parent the
            // divisor is one.
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Comes last, when links and pose are already final.
        World.Current.Lifecycle.Reparented(owner, newScene);
    }

    /// <summary>
    /// A zero parent scale yields 0 rather than infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    internal void MarkDirty()
    {
        // Stopping here relies on a clean child having clean ancestors, which Refresh ensures. It
        // also means the hook below runs once per change from clean to dirty, not on every set.
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Layout caches (rectangles) hook here.</summary>
    internal virtual void OnTransformChanged() { }

    void Refresh()
    {
        if (!worldDirty) return;
        // With row vectors the leftmost factor applies first: scale, then rotation, then
        // translation, then the parent's matrix.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
    }

    /// <summary>Copies the local placement of another transform (used when copying templates).</summary>
    internal void CopyLocalFrom(Transform src)
    {
        localPos = src.localPos;
        localRot = src.localRot;
        localScl = src.localScl;
        // Marks only this node, without descending or calling the hook, so any children must
        // already be dirty, as in a freshly built copy.
        worldDirty = true;
    }
}
