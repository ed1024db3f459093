using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Autoplay;

/// <summary>
/// How the bot plays the pickup stage: a finger down on the joystick area, dragged the way the
/// cook must walk, to each stand the order needs (standing still there until the pick
/// completes), then to the basket. Where a stand is in the way it walks round through the
/// middle of the kitchen.
/// </summary>
static class PickupWalk
{
    /// <summary>Drag of the finger as a share of the joystick area's width: past the stick's rim, so full deflection.</summary>
    const float Pull = 0.3f;
    /// <summary>Room kept between the cook's middle and anything solid when choosing a way.</summary>
    const float Clearance = 0.5f;
    /// <summary>Longest walk to one place before the bot gives that place up.</summary>
    const int GiveUpFrames = 60 * 12;

    sealed class Kitchen
    {
        public CollectIngridentsManager Collect = null!;
        public Transform Cook = null!;
        public Vector2 Press;
        public float Drag;
        public Vector3 Middle;
        public readonly List<(Vector3 min, Vector3 max)> Solids = new();
        /// <summary>Zones of the stands the order does not need: walked round, since lingering in one would pick a veggie nobody asked for.</summary>
        public BoxCollider[] Unneeded = Array.Empty<BoxCollider>();

        public bool TimedOut => Collect.Timer?.TimeOutCanvas is { activeInHierarchy: true };
    }

    public static IEnumerator Play(Recipe recipe)
    {
        var collect = CollectIngridentsManager.Instance;
        var area = GameObject.Find("JoystickArea")?.rectTransform;
        var stands = GameObject.Find("Stands")?.GetComponentsInChildren<IngredientTrigger>();
        var basket = GameObject.Find("Basket")?.GetComponent<BoxCollider>();
        var place = GameObject.Find("PickupScene");
        if (collect?.Player is null || area is null || stands is null || basket is null || place is null)
        {
            Log.Warning("Autoplay could not find the pickup kitchen");
            yield break;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        area.GetScreenCorners(corners);
        var k = new Kitchen
        {
            Collect = collect,
            Cook = collect.Player.transform,
            Press = (corners[0] + corners[2]) / 2,
            Drag = (corners[2].X - corners[0].X) * Pull,
            Middle = place.transform.TransformPoint(new Vector3(0, 0, 0.4f)),
            Unneeded = Array.ConvertAll(Array.FindAll(stands, s => Array.IndexOf(recipe.RecipeVeggies, s.VeggieType) < 0), s => s.GetComponent<BoxCollider>()!),
        };
        foreach (var solid in place.GetComponentsInChildren<BoxCollider>())
            if (!solid.isTrigger) k.Solids.Add(solid.bounds);

        foreach (var kind in recipe.RecipeVeggies)
        {
            var stand = Array.Find(stands, s => s.VeggieType == kind && s.GetComponent<BoxCollider>() is { enabled: true });
            if (stand is null) continue;
            var volume = stand.GetComponent<BoxCollider>()!;
            var bar = collect.triggerCounter?.RadialBarCanvas;
            for (int attempt = 0; attempt < 3 && volume.enabled && !k.TimedOut; attempt++)
            {
                yield return Walk(k, Centre(volume), () => !volume.enabled || collect.LastEnteredTrigger == stand && bar is { activeSelf: true });
                // Stand still until the bar fills; a bar that went away early means try again.
                yield return Wait.Until(() => !volume.enabled || bar is not { activeSelf: true } || k.TimedOut);
            }
        }
        if (collect.IsHolding && !k.TimedOut) yield return Walk(k, Centre(basket), () => !collect.IsHolding);
    }

    static Vector3 Centre(BoxCollider volume) => volume.transform.TransformPoint(volume.center) with { Y = 0 };

    /// <summary>Drags the stick towards a place until the cook has arrived, then lifts the finger.</summary>
    static IEnumerator Walk(Kitchen k, Vector3 target, Func<bool> arrived)
    {
        Input.Feed.Press(k.Press);
        yield return null;
        for (int frames = 0; frames < GiveUpFrames && !arrived() && !k.TimedOut; frames++)
        {
            var at = k.Cook.position with { Y = 0 };
            var goal = Clear(k, at, target) ? target : k.Middle;
            var way = goal - at;
            // At the middle already: head straight for the place.
            if (way.LengthSquared() < 0.09f) way = target - at;
            if (way.LengthSquared() > 1e-8f) way = Vector3.Normalize(way);
            // Stick right walks the cook towards -x, stick up towards -z.
            Input.Feed.Move(k.Press + new Vector2(-way.X, -way.Z) * k.Drag);
            yield return null;
        }
        Input.Feed.Release();
        yield return null;
    }

    /// <summary>Whether the straight way between two points keeps clear of everything solid and of the
    /// unneeded stands (the last stretch at the target, and the target's own block, excepted).</summary>
    static bool Clear(Kitchen k, Vector3 from, Vector3 to)
    {
        float length = Vector3.Distance(from, to);
        for (float d = 0; d < length - 1.3f; d += 0.2f)
        {
            var p = Vector3.Lerp(from, to, d / length);
            foreach (var (min, max) in k.Solids)
                if (Near(p, min, max) && !Near(to, min, max)) return false;
            foreach (var zone in k.Unneeded)
                if (zone.enabled && Near(p, zone.bounds.min, zone.bounds.max)) return false;
        }
        return true;
    }

    static bool Near(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X - Clearance && p.X < max.X + Clearance && p.Z > min.Z - Clearance && p.Z < max.Z + Clearance;
}
