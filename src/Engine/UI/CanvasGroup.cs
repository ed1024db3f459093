using System.Numerics;

namespace Verdanto.Engine;

/// <summary>Fades and blocks a whole group of interface elements.</summary>
public sealed class CanvasGroup : Component
{
    float a = 1f;
    public float alpha { get => a; set => a = Math.Clamp(value, 0f, 1f); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
