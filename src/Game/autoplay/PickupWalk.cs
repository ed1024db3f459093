using System.Collections;
using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game.Autoplay;

/// <summary>
/// How the bot plays the pickup stage: a finger down on the joystick area, dragged the way the
/// cook must walk, to each stand the order needs (standing still there until the pick
/// completes), then to the basket. Where a stand is in the way it walks round through the
/// middle of the kitchen. Made once for the bot's whole run: each day's kitchen is read into the
/// same lists, and each day's walk is a pass of the same sequences, so a day of walking makes nothing new.
/// </summary>
sealed class PickupWalk
{
    /// <summary>Drag of the finger as a share of the joystick area's width: past the stick's rim, so full deflection.</summary>
    const float Pull = 0.3f;
    /// <summary>Room kept between the cook's middle and anything solid when choosing a way.</summary>
    const float Clearance = 0.5f;
    /// <summary>Longest walk to one place before the bot gives that place up.</summary>
    const int GiveUpFrames = 60 * 12;

    // The day's kitchen, read when the walk begins.
    CollectIngridentsManager collect = null!;
    Transform cook = null!;
    Vector2 press;
    float drag;
    Vector3 middle;
    BoxCollider basket = null!;
    readonly List<IngredientTrigger> stands = new(16);
    readonly List<BoxCollider> colliders = new(64);
    readonly List<(Vector3 min, Vector3 max)> solids = new(64);
    /// <summary>Zones of the stands the order does not need: walked round, since lingering in one would pick a veggie nobody asked for.</summary>
    readonly List<BoxCollider> unneeded = new(16);
    Recipe recipe = null!;

    // The stand being walked to, and the walk under way.
    BoxCollider? volume;
    IngredientTrigger? stand;
    GameObject? bar;
    Vector3 target;
    bool toBasket;

    readonly RepeatingSequence day, walk;
    readonly WaitUntil picked;

    public PickupWalk(Component bot)
    {
        day = new RepeatingSequence(bot, Days);
        walk = new RepeatingSequence(bot, Walks);
        picked = new WaitUntil(Picked);
    }

    bool TimedOut => collect.Timer?.TimeOutCanvas is { activeInHierarchy: true };

    /// <summary>Walks the day's order; a sequence waits for the walk by yielding what this returns.</summary>
    public Sequence Play(Recipe order)
    {
        recipe = order;
        return day.Start();
    }

    IEnumerator Days()
    {
        while (true)
        {
            if (ReadKitchen())
            {
                foreach (var kind in recipe.RecipeVeggies)
                {
                    stand = null;
                    foreach (var s in stands)
                        if (s.VeggieType == kind && s.GetComponent<BoxCollider>() is { enabled: true }) { stand = s; break; }
                    if (stand is null) continue;
                    volume = stand.GetComponent<BoxCollider>()!;
                    bar = collect.triggerCounter?.RadialBarCanvas;
                    for (int attempt = 0; attempt < 3 && volume.enabled && !TimedOut; attempt++)
                    {
                        yield return WalkTo(Centre(volume), basket: false);
                        // Stand still until the bar fills; a bar that went away early means try again.
                        yield return picked;
                    }
                }
                if (collect.IsHolding && !TimedOut) yield return WalkTo(Centre(basket), basket: true);
            }
            yield return Wait.NextStart;
        }
    }

    /// <summary>Finds the day's kitchen: the joystick area, the stands, the basket and what is solid.</summary>
    bool ReadKitchen()
    {
        var manager = CollectIngridentsManager.Instance;
        var area = GameObject.Find("JoystickArea")?.rectTransform;
        var standsRoot = GameObject.Find("Stands");
        var basketZone = GameObject.Find("Basket")?.GetComponent<BoxCollider>();
        var place = GameObject.Find("PickupScene");
        if (manager?.Player is null || area is null || standsRoot is null || basketZone is null || place is null)
        {
            Log.Warning("Autoplay could not find the pickup kitchen");
            return false;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        area.GetScreenCorners(corners);
        collect = manager;
        basket = basketZone;
        cook = manager.Player.transform;
        press = (corners[0] + corners[2]) / 2;
        drag = (corners[2].X - corners[0].X) * Pull;
        middle = place.transform.TransformPoint(new Vector3(0, 0, 0.4f));
        standsRoot.GetComponentsInChildren(stands);
        unneeded.Clear();
        foreach (var s in stands)
            if (Array.IndexOf(recipe.RecipeVeggies, s.VeggieType) < 0) unneeded.Add(s.GetComponent<BoxCollider>()!);
        place.GetComponentsInChildren(colliders);
        solids.Clear();
        foreach (var solid in colliders)
            if (!solid.isTrigger) solids.Add(solid.bounds);
        return true;
    }

    static Vector3 Centre(BoxCollider volume) => volume.transform.TransformPoint(volume.center) with { Y = 0 };

    Sequence WalkTo(Vector3 place, bool basket)
    {
        target = place;
        toBasket = basket;
        return walk.Start();
    }

    /// <summary>At the stand with its bar showing (or the stand emptied), or at the basket with the veggies dropped.</summary>
    bool Arrived() => toBasket
        ? !collect.IsHolding
        : !volume!.enabled || collect.LastEnteredTrigger == stand && bar is { activeSelf: true };

    bool Picked() => !volume!.enabled || bar is not { activeSelf: true } || TimedOut;

    /// <summary>Drags the stick towards the target until the cook has arrived, then lifts the finger.</summary>
    IEnumerator Walks()
    {
        while (true)
        {
            Input.Feed.Press(press);
            yield return null;
            for (int frames = 0; frames < GiveUpFrames && !Arrived() && !TimedOut; frames++)
            {
                var at = cook.position with { Y = 0 };
                var goal = Clear(at, target) ? target : middle;
                var way = goal - at;
                // At the middle already: head straight for the place.
                if (way.LengthSquared() < 0.09f) way = target - at;
                if (way.LengthSquared() > 1e-8f) way = Vector3.Normalize(way);
                // Stick right walks the cook towards -x, stick up towards -z.
                Input.Feed.Move(press + new Vector2(-way.X, -way.Z) * drag);
                yield return null;
            }
            Input.Feed.Release();
            yield return null;
            yield return Wait.NextStart;
        }
    }

    /// <summary>Whether the straight way between two points keeps clear of everything solid and of the
    /// unneeded stands (the last stretch at the target, and the target's own block, excepted).</summary>
    bool Clear(Vector3 from, Vector3 to)
    {
        float length = Vector3.Distance(from, to);
        for (float d = 0; d < length - 1.3f; d += 0.2f)
        {
            var p = Vector3.Lerp(from, to, d / length);
            foreach (var (min, max) in solids)
                if (Near(p, min, max) && !Near(to, min, max)) return false;
            foreach (var zone in unneeded)
                if (zone.enabled && Near(p, zone.bounds.min, zone.bounds.max)) return false;
        }
        return true;
    }

    static bool Near(Vector3 p, Vector3 min, Vector3 max) =>
        p.X > min.X - Clearance && p.X < max.X + Clearance && p.Z > min.Z - Clearance && p.Z < max.Z + Clearance;
}
