/*
 * Builds the objects of a 3D scene in one call each: make the object under its parent, place it,
 * add the component it needs, fill in that component's fields and hand the result back. Nothing is
 * kept between calls, so hiding, moving or wiring the result is up to the caller. Meshes, empties
 * and bursts are placed in the parent's local space, while the camera and the sun take world
 * values, a difference that shows as soon as a parent is moved or turned.
 */
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Scenes;

/// <summary>Small builders for the 3D places: meshes, cameras, lights.</summary>
public static class Props
{
    /// <summary>
    /// A null parent makes a root object, and a null euler leaves the new object's rotation alone.
    /// Scale runs along the mesh's own axes, so a turned mesh carries its width and height round
    /// with it.
    /// </summary>
    public static GameObject Mesh(Transform? parent, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler is { } e) go.transform.localEulerAngles = e;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        return go;
    }

    public static GameObject Empty(Transform? parent, string name, Vector3 position)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        go.transform.localPosition = position;
        return go;
    }

    public static Camera Camera(Transform parent, string name, Vector3 position, Vector3 euler, float fov, Color background)
    {
        var go = new GameObject(name, parent) { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.backgroundColor = background;
        return cam;
    }

    public static Light Sun(Transform parent, Vector3 euler, float intensity = 0.9f, Color? ambient = null)
    {
        var go = new GameObject("Sun", parent);
        go.transform.eulerAngles = euler;
        var l = go.AddComponent<Light>();
        l.intensity = intensity;
        l.color = Color.Hex("#FFF4E0");
        l.ambient = ambient ?? new Color(0.42f, 0.42f, 0.48f);
        return l;
    }

    /// <summary>
    /// Engine.Mesh is spelled out because plain Mesh in an expression here means the method above.
    /// A shape with no arm of its own, a newly added one included, comes out as a wedge instead of
    /// throwing.
    /// </summary>
    public static Mesh Of(MeshShape shape) => shape switch
    {
        MeshShape.Cube => Engine.Mesh.Cube,
        MeshShape.Sphere => Engine.Mesh.Sphere,
        MeshShape.Cylinder => Engine.Mesh.Cylinder,
        MeshShape.Cone => Engine.Mesh.Cone,
        MeshShape.Capsule => Engine.Mesh.Capsule,
        MeshShape.Plane => Engine.Mesh.Plane,
        MeshShape.Torus => Engine.Mesh.Torus,
        MeshShape.Hemisphere => Engine.Mesh.Hemisphere,
        MeshShape.Bowl => Engine.Mesh.Bowl,
        MeshShape.RoundedCube => Engine.Mesh.RoundedCube,
        _ => Engine.Mesh.Wedge,
    };

    /// <summary>A particle burst at a place.</summary>
    public static ParticleEffect Burst(Transform parent, string name, ParticleKind kind, Vector3 position, int count, Color[] palette, Sprite? sprite = null, bool onInterface = false)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var p = go.AddComponent<ParticleEffect>();
        p.kind = kind;
        p.count = count;
        p.palette = palette;
        p.sprite = sprite;
        p.onInterface = onInterface;
        return p;
    }
}
