namespace Verdanto.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture (a procedural sprite) tinted by its colour, optionally filled 0..1.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;
    float fill = 1f;

    /// <summary>How much of the picture shows, clamped to 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = value < 0 ? 0 : value > 1 ? 1 : float.IsNaN(value) ? 0 : value;
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
