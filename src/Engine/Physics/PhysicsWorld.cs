/*
 * Keeps the registered colliders and bodies and works over them with plain list loops. Step moves
 * each active body and has ResolveContacts push dynamic ones out of solid colliders.
 * UpdateTriggers then tests collider pairs at the new positions and compares them with the pairs
 * kept from its previous call, sending enters and exits through Send and Dispatch. DispatchPresses
 * uses Raycast to find the collider under the pointer. Shapes are rebuilt from the transforms for
 * each test, so no position is cached here.
 */
using System.Numerics;

namespace Verdanto.Engine;

/// <summary>
/// The kitchen's small physics: moves bodies each fixed step, rests dynamic bodies on solid
/// colliders, reports trigger enter and exit, and turns pointer presses into presses on colliders.
/// </summary>
sealed class PhysicsWorld
{
    internal Vector3 gravity = new(0, -9.81f, 0);
    readonly List<Collider> colliders = new(128);
    readonly List<Rigidbody> bodies = new(32);
    /// <summary>
    /// Pairs in contact as of the last UpdateTriggers, by Key. It swaps roles with nextTouching on
    /// each call, so both dictionaries are reused.
    /// </summary>
    Dictionary<long, (Collider a, Collider b)> touching = new(256);
    Dictionary<long, (Collider a, Collider b)> nextTouching = new(256);
    readonly List<(Collider a, Collider b)> events = new(64);

    public int ColliderCount => colliders.Count;

    public void Register(Collider c) { if (!colliders.Contains(c)) colliders.Add(c); }
    public void Unregister(Collider c) => colliders.Remove(c);
    /// <summary>
    /// The Contains check makes repeated registration a no-op; a body listed twice would be
    /// integrated twice in one Step.
    /// </summary>
    public void Register(Rigidbody b) { if (!bodies.Contains(b)) bodies.Add(b); }
    public void Unregister(Rigidbody b) => bodies.Remove(b);

    /// <summary>
    /// Contacts are forgotten too, so pairs that were touching get no exit call afterwards.
    /// </summary>
    public void Clear()
    {
        colliders.Clear();
        bodies.Clear();
        touching.Clear();
        nextTouching.Clear();
    }

    /// <summary>One fixed step: kinematic moves, dynamic integration, resting contacts.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.isActiveAndEnabled) continue;
            var t = b.transform;
            // A requested move is applied once, to either kind of body, because this comes before
            // the kinematic check.
            if (b.movePosition is { } mp) { t.position = mp; b.movePosition = null; }
            if (b.isKinematic) continue;

            // Velocity changes before position, so this step's gravity already counts: from rest
            // with dt 0.02, Y velocity becomes -0.1962 and the body falls 0.003924.
            if (b.useGravity) b.velocity += gravity * dt;
            // Dividing by 1 + drag * dt slows the body without reversing it, however large the
            // drag.
            if (b.drag > 0) b.velocity *= 1f / (1f + b.drag * dt);
            t.position += b.velocity * dt;
            // The threshold keeps Normalize away from a zero vector, which would give NaN.
            if (!b.freezeRotation && b.angularVelocity.LengthSquared() > 1e-10f)
            {
                float angle = b.angularVelocity.Length() * dt;
                var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(b.angularVelocity), angle);
                // With q on the left the turn is about world axes; renormalizing stops rounding
                // error from building up.
                t.rotation = Quaternion.Normalize(q * t.rotation);
                if (b.angularDrag > 0) b.angularVelocity *= 1f / (1f + b.angularDrag * dt);
            }
            // Cleared first, so after the step it is true only if ResolveContacts pushed the body
            // up.
            b.grounded = false;
            ResolveContacts(b);
        }
    }

    void ResolveContacts(Rigidbody body)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var own = colliders[i];
            if (own.isTrigger || !ReferenceEquals(own.attachedRigidbody, body)) continue;
            for (int j = 0; j < colliders.Count; j++)
            {
                var other = colliders[j];
                if (other.isTrigger || ReferenceEquals(other, own)) continue;
                var otherBody = other.attachedRigidbody;
                // Colliders with no body or a kinematic one push back; two dynamic bodies pass
                // through each other.
                if (otherBody is not null && (!otherBody.isKinematic || ReferenceEquals(otherBody, body))) continue;
                // Shapes are rebuilt for each pair because an earlier push in this loop may have
                // moved the body.
                var sa = own.WorldShape();
                var sb = other.WorldShape();
                if (!Shape.Overlap(sa, sb)) continue;
                var (amin, amax) = sa.Bounds();
                var (bmin, bmax) = sb.Bounds();
                // On each axis the first value is how far to move in the positive direction to
                // clear the other's bounds, the second how far in the negative. These are
                // axis-aligned bounds, so a rotated box pushes as its bounding box would.
                float ox1 = bmax.X - amin.X, ox2 = amax.X - bmin.X;
                float oy1 = bmax.Y - amin.Y, oy2 = amax.Y - bmin.Y;
                float oz1 = bmax.Z - amin.Z, oz2 = amax.Z - bmin.Z;
                float ox = MathF.Min(ox1, ox2), oy = MathF.Min(oy1, oy2), oz = MathF.Min(oz1, oz2);
                // The push follows the axis of least overlap, except that a falling body sunk by
                // less than half its height goes up anyway: 1 tall, 0.3 deep vertically and 0.2
                // sideways, it rises 0.3.
                Vector3 push;
                // Prefer resting on top: a body coming down settles on the surface.
                if (oy <= ox && oy <= oz || oy1 <= oy2 && body.velocity.Y <= 0 && oy1 < 0.5f * MathF.Max(0.01f, amax.Y - amin.Y))
                    push = new Vector3(0, oy1 <= oy2 ? oy1 : -oy2, 0);
                else if (ox <= oz) push = new Vector3(ox1 <= ox2 ? ox1 : -ox2, 0, 0);
                else push = new Vector3(0, 0, oz1 <= oz2 ? oz1 : -oz2);
                body.transform.position += push;
                var v = body.velocity;
                // Damping applies per contact, so two upward pushes in one step leave 0.85 * 0.85
                // = 0.7225 of the sideways speed.
                if (push.Y > 0)
                {
                    if (v.Y < 0) v.Y = 0;
                    v.X *= 0.85f; v.Z *= 0.85f;
                    body.angularVelocity *= 0.8f;
                    body.grounded = true;
                }
                else if (push.Y < 0 && v.Y > 0) v.Y = 0;
                // Speed into the obstacle is dropped, while speed already leading away from it is
                // kept.
                if (push.X != 0 && MathF.Sign(v.X) != MathF.Sign(push.X)) v.X = 0;
                if (push.Z != 0 && MathF.Sign(v.Z) != MathF.Sign(push.Z)) v.Z = 0;
                body.velocity = v;
            }
        }
    }

    /// <summary>
    /// Gives the same key in either order: ids 7 and 3 put 3 in the high half and 7 in the low. It
    /// relies on the ids being distinct.
    /// </summary>
    static long Key(Collider a, Collider b)
    {
        int x = Math.Min(a.id, b.id), y = Math.Max(a.id, b.id);
        return ((long)x << 32) | (uint)y;
    }

    static bool SameBody(Collider a, Collider b)
    {
        if (ReferenceEquals(a.gameObject, b.gameObject)) return true;
        var ra = a.attachedRigidbody;
        return ra is not null && ReferenceEquals(ra, b.attachedRigidbody);
    }

    /// <summary>After a step: new trigger contacts enter, ended ones exit.</summary>
    public void UpdateTriggers()
    {
        nextTouching.Clear();
        int n = colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var a = colliders[i];
            if (!a.isActiveAndEnabled) continue;
            for (int j = i + 1; j < n; j++)
            {
                var b = colliders[j];
                if (!a.isTrigger && !b.isTrigger || !b.isActiveAndEnabled || SameBody(a, b)) continue;
                if (Shape.Overlap(a.WorldShape(), b.WorldShape())) nextTouching[Key(a, b)] = (a, b);
            }
        }

        // Events are gathered before any handler runs, since a handler may enable or disable
        // colliders and so change the lists. Enters fill the front, exits follow.
        events.Clear();
        foreach (var kv in nextTouching)
            if (!touching.ContainsKey(kv.Key)) events.Add(kv.Value);
        int enters = events.Count;
        // A pair that ended because one side was switched off sends no exit.
        foreach (var kv in touching)
            if (!nextTouching.ContainsKey(kv.Key) && kv.Value.a.isActiveAndEnabled && kv.Value.b.isActiveAndEnabled)
                events.Add(kv.Value);

        (touching, nextTouching) = (nextTouching, touching);

        for (int i = 0; i < events.Count; i++)
        {
            var (a, b) = events[i];
            bool enter = i < enters;
            Send(a, b, enter);
            Send(b, a, enter);
        }
    }

    /// <summary>
    /// A collider on a child object reports to that object and also to its body's object; the
    /// reference check avoids calling the same object twice.
    /// </summary>
    static void Send(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        Dispatch(go, other, enter);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, go)) Dispatch(body.gameObject, other, enter);
    }

    static void Dispatch(GameObject go, Collider other, bool enter)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            // A handler that throws is logged, and the remaining components still get the call.
            try
            {
                if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {c}: {e}"); }
        }
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, bool hitTriggers)
    {
        hit = default;
        float best = maxDistance;
        bool any = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isActiveAndEnabled || c.isTrigger && !hitTriggers) continue;
            // Because of <=, a hit exactly at maxDistance counts, and a tie goes to the collider
            // registered later.
            if (c.WorldShape().Raycast(ray, out var d) && d <= best)
            {
                best = d;
                hit = new RaycastHit { collider = c, distance = d, point = ray.GetPoint(d) };
                any = true;
            }
        }
        return any;
    }

    /// <summary>A press this frame on a collider under the pointer reaches its object's components.</summary>
    public void DispatchPresses()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        var cam = Camera.main;
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        // The nearest collider takes the press, triggers included, and components on its own
        // object hear it, not those on a parent.
        if (!Raycast(ray, out var hit, cam.farClipPlane, true)) return;
        var comps = hit.collider.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].isActiveAndEnabled) continue;
            try { comps[i].OnMouseDown(); }
            catch (Exception e) { Log.Error($"OnMouseDown of {comps[i]}: {e}"); }
        }
    }
}
