using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Scenes;

/// <summary>Builds the game scene: the five stage places, their cameras and the canvases.</summary>
public sealed class GameScene : ISceneBuilder
{
    public string Name => "GameScene";

    public void Build(Scene scene)
    {
        var order = new GameObject("OrderScene");
        var cam = new GameObject("OrderCamera", order.transform);
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 3, -6);
        cam.transform.eulerAngles = new Vector3(15, 0, 0);
        cam.AddComponent<Camera>();
        var light = new GameObject("Sun", order.transform);
        light.transform.eulerAngles = new Vector3(50, -30, 0);
        light.AddComponent<Light>();
        var counter = new GameObject("Counter", order.transform);
        counter.transform.localScale = new Vector3(6, 1, 1.5f);
        counter.AddComponent<MeshRenderer>().mesh = Mesh.Cube;
    }
}
