using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>
/// Lays out the salad the player has cut: two slices of every kind the knife has cut, in the
/// order first cut, spawn points 2k and 2k+1 for the k-th kind.
/// </summary>
public class Plate : Component
{
    public Transform[] SpawnPoints = Array.Empty<Transform>();
    public bool IncreaseScale;

    public void PreparePlate()
    {
        var gm = VerdantoGameManager.Instance;
        if (gm is null) return;
        for (int k = 0; k < gm.PreparedOrder.Count; k++)
        {
            // A kind without a slice, or more kinds than the plate has room for, lays nothing.
            if (GetSliceObject(gm.PreparedOrder[k]) is not { } template || 2 * k + 1 >= SpawnPoints.Length) continue;
            var first = Lay(template, SpawnPoints[2 * k]);
            var second = Lay(template, SpawnPoints[2 * k + 1]);
            if (!IncreaseScale) continue;
            first.localScale *= 2;
            second.localScale *= 2;
        }
    }

    Transform Lay(GameObject template, Transform point)
    {
        var copy = GameObject.Instantiate(template, point.position, template.transform.rotation);
        copy.transform.SetParent(transform, true);
        return copy.transform;
    }

    /// <summary>The slice template of a kind: that of the first veggie record of the kind, or none.</summary>
    public GameObject? GetSliceObject(VeggieType veggieType)
    {
        var gm = VerdantoGameManager.Instance;
        if (gm is null) return null;
        foreach (var v in gm.Veggies)
            if (v.VeggieType == veggieType) return v.Slice;
        return null;
    }
}
