using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Tests;

/// <summary>What the stage cameras see: the dressing bowl's hollow, the cutting belt through the fog.</summary>
public class StageViewTests
{
    [Fact]
    public void The_dressing_camera_looks_into_the_bowl_down_to_its_bottom()
    {
        using var w = new GameWorld().Launch();
        var bowl = w.Find("DressingBowl").transform;
        Assert.Same(Mesh.Bowl, bowl.gameObject.GetComponent<MeshRenderer>()!.mesh);
        var camera = w.Find("DressingCamera").transform.position;
        var scale = bowl.lossyScale;
        float rim = bowl.position.Y + scale.Y / 2;
        var bottom = bowl.position with { Y = rim - Mesh.BowlInnerDepth * scale.Y };
        Assert.True(camera.Y > rim, "the camera is below the rim");

        // The sight line to the middle of the hollow's bottom passes through the opening, well inside the rim.
        float t = (camera.Y - rim) / (camera.Y - bottom.Y);
        var through = Vector3.Lerp(camera, bottom, t);
        float off = Vector2.Distance(new Vector2(through.X, through.Z), new Vector2(bowl.position.X, bowl.position.Z));
        Assert.True(off < 0.6f * Mesh.BowlInnerRadius * scale.X, $"the sight line crosses the rim {off:0.00} from the middle");

        // The salad settles inside, below the rim.
        foreach (var holder in new[] { "TabboulehSaladIngredientsHolder", "FattoushSaladIngredientsHolder" })
        {
            float y = w.Find(holder).transform.position.Y;
            Assert.InRange(y, bottom.Y, rim);
        }
    }
}
