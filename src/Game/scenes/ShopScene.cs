using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Scenes;

/// <summary>Builds the decoration shop: the kitchen model, the items for sale, the cash and the back button.</summary>
public sealed class ShopScene : ISceneBuilder
{
    public string Name => "ShopScene";

    public void Build(Scene scene)
    {
        var cam = new GameObject("ShopCamera");
        cam.transform.position = new Vector3(0, 6, -8);
        cam.transform.eulerAngles = new Vector3(30, 0, 0);
        cam.AddComponent<Camera>();
    }
}
