using System.Numerics;

namespace Verdanto.Engine;

/// <summary>A perspective view into the scene. The drawn one is the enabled camera with the highest depth.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 200f;
    public Color backgroundColor = new(0.55f, 0.8f, 0.95f);
    public float depth;
    public bool orthographic;
    public float orthographicSize = 5f;

    static List<Camera> all => GameEngine.Current.Cameras;

    protected internal override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected internal override void OnDisable() => all.Remove(this);
    protected internal override void OnDestroy() => all.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", else the drawn camera.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in all) if (c.isActiveAndEnabled && c.CompareTag("MainCamera")) return c;
            return current;
        }
    }

    /// <summary>The camera the host draws: enabled, highest depth, latest enabled on a tie.</summary>
    public static Camera? current
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
                if (c.isActiveAndEnabled && (best is null || c.depth >= best.depth)) best = c;
            return best;
        }
    }

    public static int allCamerasCount => all.Count;

    public float aspect => Screen.width / (float)Screen.height;

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        float nx = screen.X / Screen.width * 2f - 1f;
        float ny = screen.Y / Screen.height * 2f - 1f;
        var rot = transform.rotation;
        if (orthographic)
        {
            var local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, 0);
            return new Ray(transform.position + Vector3.Transform(local, rot), transform.forward);
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        var dir = new Vector3(nx * tan * aspect, ny * tan, 1f);
        return new Ray(transform.position, Vector3.Transform(Vector3.Normalize(dir), rot));
    }

    /// <summary>Screen pixels (origin bottom-left) of a world point; z is the distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        if (orthographic)
            return new Vector3((p.X / (orthographicSize * aspect) + 1) / 2 * Screen.width, (p.Y / orthographicSize + 1) / 2 * Screen.height, p.Z);
        float tan = MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float nx = p.X / (z * tan * aspect), ny = p.Y / (z * tan);
        return new Vector3((nx + 1) / 2 * Screen.width, (ny + 1) / 2 * Screen.height, p.Z);
    }
}

/// <summary>A half-line: origin and unit direction.</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
