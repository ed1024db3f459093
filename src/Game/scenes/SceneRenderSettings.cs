using Verdanto.Engine;

namespace Verdanto.Game.Scenes;

/// <summary>The scene's own fog, applied when the scene wakes (a background build never touches the live fog).</summary>
public class SceneRenderSettings : Component
{
    public bool Fog;
    public float FogDensity = 0.15f;
    public Color FogColor = Color.Hex("#DDEFF7");

    protected override void Awake()
    {
        RenderSettings.fog = Fog;
        RenderSettings.fogDensity = FogDensity;
        RenderSettings.fogColor = FogColor;
    }
}
