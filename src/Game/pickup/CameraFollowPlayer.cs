using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>Keeps the camera level with the cook along the world x axis; its height and depth never change.</summary>
public class CameraFollowPlayer : Component
{
    public Transform? targetTransform;
    public float Difference;
    Vector3 position;

    protected override void LateUpdate()
    {
        if (targetTransform is null) return;
        position = transform.position;
        position.X = targetTransform.position.X + Difference;
        transform.position = position;
    }
}
