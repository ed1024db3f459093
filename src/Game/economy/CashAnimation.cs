/*
 * Runs one timed sequence, at Start and at each Spawn, that waits a second and then sends the
 * pictures off in list order.
 */
using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>A short flight of cash pictures towards a point on the screen.</summary>
public class CashAnimation : Component
{
    public List<GameObject> CashImages = new();
    public GameObject? DestinationPosition;

    protected override void Start() => StartSequence(Flight());

    public void Spawn() => StartSequence(Flight());

    IEnumerator Flight()
    {
        yield return Wait.Seconds(1f);
        foreach (var cash in CashImages)
        {
            cash.SetActive(true);
            if (DestinationPosition is not null) Tweens.Move(cash.transform, DestinationPosition.transform.position, 0.8f);
            Tweens.Scale(cash.transform, new Vector3(0.4f), 0.8f);
            // Shorter than the 0.8 second flight, so pictures overlap: with five, the last leaves
            // 0.28 seconds after the first.
            yield return Wait.Seconds(0.07f);
        }
    }
}
