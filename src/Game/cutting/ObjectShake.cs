using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// Shakes its object around the pose it had when the shake began, with a random jitter whose
/// strength drops by a fixed amount every frame. When it dies away the object stays where the
/// last jitter put it.
/// </summary>
public class ObjectShake : Component
{
    Vector3 originPosition;
    Quaternion originRotation;
    public float shake_decay = 0.002f;
    public float shake_intensity = 0.3f;
    float temp_shake_intensity;

    /// <summary>Whether a shake is under way.</summary>
    public bool IsShaking => temp_shake_intensity > 0;

    protected override void Update()
    {
        if (temp_shake_intensity <= 0) return;
        float s = temp_shake_intensity;
        transform.position = originPosition + InsideUnitSphere() * s;
        float r1 = GameRandom.Range(-s, s);
        float r2 = GameRandom.Range(-s, s);
        float r3 = GameRandom.Range(-s, s);
        float r4 = GameRandom.Range(-s, s);
        transform.rotation = new Quaternion(
            originRotation.X + 0.2f * r1,
            originRotation.Y + 0.2f * r2,
            originRotation.Z + 0.2f * r3,
            originRotation.W + 0.2f * r4);
        temp_shake_intensity -= shake_decay;
    }

    /// <summary>Starts a new shake, at full strength, from the object's pose now.</summary>
    public void Shake()
    {
        originPosition = transform.position;
        originRotation = transform.rotation;
        temp_shake_intensity = shake_intensity;
    }

    /// <summary>A uniform random point inside the unit sphere.</summary>
    static Vector3 InsideUnitSphere()
    {
        Vector3 p;
        do p = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
        while (p.LengthSquared() > 1f);
        return p;
    }
}
