using Verdanto.Engine;

namespace Verdanto.Desktop.Rendering;

/// <summary>
/// Walks the live scene once a frame and sorts what it finds into what each painter needs.
/// Screen canvases are left to the engine's draw order; their contents are not walked here.
/// Every list is reused, so a steady frame allocates nothing.
/// </summary>
public sealed class SceneCollector
{
    readonly List<GameObject> roots = new(64);
    public readonly List<MeshRenderer> Meshes = new(256);
    public readonly List<SpriteRenderer> Sprites = new(64);
    public readonly List<ParticleEffect> Effects = new(32);
    public readonly List<ParticleEffect> InterfaceEffects = new(16);
    public readonly List<Canvas> WorldCanvases = new(8);
    public readonly List<Text> WorldTexts = new(16);
    public Light? Light { get; private set; }

    public void Collect(GameEngine engine)
    {
        roots.Clear();
        Meshes.Clear();
        Sprites.Clear();
        Effects.Clear();
        InterfaceEffects.Clear();
        WorldCanvases.Clear();
        WorldTexts.Clear();
        Light = null;
        engine.View.CollectLiveRoots(roots);
        for (int i = 0; i < roots.Count; i++) Visit(roots[i].transform);
    }

    void Visit(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        if (go.layer == 0)
        {
            var comps = SceneView.Components(go);
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Canvas canvas when canvas.isRootCanvas:
                        if (canvas.renderMode == RenderMode.WorldSpace && canvas.isActiveAndEnabled) WorldCanvases.Add(canvas);
                        return; // the interface painter draws everything under a canvas
                    case MeshRenderer mr when mr.isActiveAndEnabled && mr.mesh is not null:
                        Meshes.Add(mr);
                        break;
                    case SpriteRenderer sr when sr.isActiveAndEnabled && sr.sprite is not null:
                        Sprites.Add(sr);
                        break;
                    case ParticleEffect fx when fx.isActiveAndEnabled && fx.isPlaying:
                        (fx.onInterface ? InterfaceEffects : Effects).Add(fx);
                        break;
                    case Text tx when tx.isActiveAndEnabled && tx.text.Length > 0:
                        WorldTexts.Add(tx);
                        break;
                    case Light light when light.isActiveAndEnabled && Light is null:
                        Light = light;
                        break;
                }
            }
        }
        var kids = SceneView.Children(t);
        for (int i = 0; i < kids.Count; i++) Visit(kids[i]);
    }
}
