using System.Numerics;
using Raylib_cs;
using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>A camera's view and projection in raylib's space, and the switch into and out of 3D drawing.</summary>
public readonly struct View3D
{
    public readonly Matrix4x4 View, Projection;
    public readonly Vector3 Eye, Right, Up;

    /// <summary>Where the view looks (zero when not known), and whether it looks along it everywhere alike (no perspective).</summary>
    public readonly Vector3 Forward;
    public readonly bool Orthographic;

    public View3D(Matrix4x4 view, Matrix4x4 projection, Vector3 eye, Vector3 right, Vector3 up, Vector3 forward = default, bool orthographic = false)
    {
        View = view; Projection = projection; Eye = eye; Right = right; Up = up; Forward = forward; Orthographic = orthographic;
    }

    /// <summary>The view of a kitchen camera at a position and rotation, mirrored into raylib's space.</summary>
    public static View3D Of(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float near, float far, bool orthographic, float orthoSize)
    {
        var eye = Handedness.Point(position);
        var forward = Handedness.Point(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = Handedness.Point(Vector3.Transform(Vector3.UnitY, rotation));
        var right = Handedness.Point(Vector3.Transform(Vector3.UnitX, rotation));
        var view = Raymath.MatrixLookAt(eye, eye + forward, up);
        near = MathF.Max(0.01f, near);
        far = MathF.Max(near + 0.1f, far);
        var proj = orthographic
            ? Raymath.MatrixOrtho(-orthoSize * aspect, orthoSize * aspect, -orthoSize, orthoSize, near, far)
            : Raymath.MatrixPerspective(Math.Clamp(fovDegrees, 1f, 170f) * MathEx.Deg2Rad, aspect, near, far);
        return new View3D(view, proj, eye, right, up, forward, orthographic);
    }

    public static View3D Of(Camera cam, float aspect) =>
        Of(cam.transform.position, cam.transform.rotation, cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane, cam.orthographic, cam.orthographicSize);

    /// <summary>Starts drawing this view into a rectangle of the frame buffer (origin bottom-left, as GL counts).</summary>
    public void Begin(int x, int yFromBottom, int w, int h)
    {
        QuadPainter.Flush();
        Rlgl.Viewport(x, yFromBottom, w, h);
        Rlgl.SetMatrixProjection(Projection);
        Rlgl.SetMatrixModelView(View);
        Rlgl.EnableDepthTest();
    }

    /// <summary>Back to flat drawing over the whole frame buffer.</summary>
    public static void End(int fbWidth, int fbHeight)
    {
        QuadPainter.Flush();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, fbWidth, fbHeight, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }
}
