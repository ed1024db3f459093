using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>
/// Lets the finger slide a bottle over the salad within a box of world X and Z. A step that would
/// leave the box is not taken at all, so the bottle stops at its last place inside.
/// </summary>
public class DragObject : Component
{
    /// <summary>World units per screen pixel; negative values move the bottle with the finger.</summary>
    public float DragSpeed = 0.005f;
    public float MaxPosX = 1f;
    public float MinPosX = -1f;
    public float MaxPosZ = 1f;
    public float MinPosZ = -1f;
    Vector3 lastMousePos;

    protected override void Update()
    {
        if (!Input.GetMouseButton(0)) return;
        var pointer = Input.mousePosition;
        // A new touch measures from where it lands, not from where the last one ended.
        if (Input.GetMouseButtonDown(0)) lastMousePos = pointer;
        var p = transform.position;
        float x = p.X - (pointer.X - lastMousePos.X) * DragSpeed;
        if (x >= MinPosX && x <= MaxPosX)
        {
            float z = p.Z - (pointer.Y - lastMousePos.Y) * DragSpeed;
            if (z >= MinPosZ && z <= MaxPosZ) transform.position = new Vector3(x, p.Y, z);
        }
        lastMousePos = pointer;
    }
}
