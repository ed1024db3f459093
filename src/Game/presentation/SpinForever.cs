using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>Spins its object about the screen axis without end (light rays behind a prize).</summary>
public class SpinForever : Component
{
    public float SecondsPerTurn = 10f;

    protected override void OnEnable() => Tweens.Spin(transform, Vector3.UnitZ, 360f, SecondsPerTurn).SetLoops(-1, LoopType.Restart);

    protected override void OnDisable() => Tweens.Kill(transform);
}
