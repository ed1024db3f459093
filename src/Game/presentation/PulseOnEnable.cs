using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>A gentle endless grow-and-shrink that invites a press (the start button, the claim button).</summary>
public class PulseOnEnable : Component
{
    public float Scale = 1.08f;
    public float Period = 0.6f;
    Vector3 rest = Vector3.One;

    protected override void Awake() => rest = transform.localScale;

    protected override void OnEnable()
    {
        transform.localScale = rest;
        Tweens.Scale(transform, rest * Scale, Period).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    protected override void OnDisable()
    {
        Tweens.Kill(transform);
        transform.localScale = rest;
    }
}
