using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// Moves a kitchen person's parts from its animator's switches: a bob while walking (loaded or
/// not), a lean back while carrying, happy hops and a sad slump. Only the parts move, never the person itself, so
/// whatever walks the person is left alone.
/// </summary>
public class PoseAnimator : Component
{
    public Animator? Animator;
    /// <summary>The parts that move, and their rest placements taken when the pose first runs.</summary>
    public Transform[] Parts = Array.Empty<Transform>();
    /// <summary>The head and what sits on it, which droop when sad.</summary>
    public Transform[] HeadParts = Array.Empty<Transform>();
    Vector3[] rest = Array.Empty<Vector3>();

    protected override void Start()
    {
        rest = new Vector3[Parts.Length];
        for (int i = 0; i < Parts.Length; i++) rest[i] = Parts[i].localPosition;
    }

    /// <summary>The offset of every part now, and the extra drop of the head.</summary>
    public static (Vector3 body, float headDrop) Pose(bool walk, bool carry, bool happy, bool sad, float t)
    {
        var body = Vector3.Zero;
        float head = 0;
        if (walk) body.Y += MathF.Abs(MathF.Sin(t * 11f)) * 0.09f;
        if (carry) body.Z += 0.06f;
        if (happy) body.Y += MathF.Abs(MathF.Sin(t * 5.5f)) * 0.3f;
        if (sad)
        {
            body.Y -= 0.06f;
            head = 0.1f + MathF.Sin(t * 2f) * 0.02f;
        }
        return (body, head);
    }

    /// <summary>Walking, with or without a load: "hold" is the walk of a cook that carries.</summary>
    public static bool Stepping(Animator a) => a.GetBool("walk") || a.GetBool("hold");

    /// <summary>Carrying: walking with a load, or standing with one. "idlehold" outlives the load
    /// until the next loaded walk, so standing idle wins over it.</summary>
    public static bool Carrying(Animator a) => a.GetBool("hold") || a.GetBool("idlehold") && !a.GetBool("idle");

    protected override void LateUpdate()
    {
        if (Animator is null || rest.Length != Parts.Length) return;
        var (body, head) = Pose(
            Stepping(Animator),
            Carrying(Animator),
            Animator.GetBool("happy"),
            Animator.GetBool("sad"),
            Time.time);
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = rest[i] + body;
            if (Array.IndexOf(HeadParts, Parts[i]) >= 0) p.Y -= head;
            Parts[i].localPosition = p;
        }
    }
}
