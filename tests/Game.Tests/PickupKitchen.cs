using System.Numerics;
using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game.Tests;

/// <summary>
/// The game launched into its pickup stage, stepped one physics step a frame, with the cook,
/// its stands and the joystick at hand.
/// </summary>
public sealed class PickupKitchen : IDisposable
{
    /// <summary>A frame that holds exactly one physics step.</summary>
    public const float StepFrame = 0.02f;

    public readonly GameWorld W;

    public PickupKitchen(Action<Timer>? setClock = null)
    {
        W = new GameWorld().Launch();
        setClock?.Invoke(Collect.Timer!);
        W.Tap("StartButton");
        Assert.True(W.Find("PickupScene").activeSelf);
    }

    public CollectIngridentsManager Collect => CollectIngridentsManager.Instance!;
    public Timer Clock => Collect.Timer!;
    public Transform Cook => W.GM.Character!.transform;
    public Animator Animator => W.GM.Character!.GetComponent<Animator>()!;
    public TriggerCounter Bar => Collect.triggerCounter!;
    public VeggieType[] Recipe => W.GM.OrderManager!.GeneratedRecipe!.RecipeVeggies;

    public IngredientTrigger Stand(VeggieType kind) =>
        W.Find("Stands").GetComponentsInChildren<IngredientTrigger>(true).First(s => s.VeggieType == kind);

    /// <summary>A kind the day's order does not ask for.</summary>
    public VeggieType Unneeded => W.Find("Stands").GetComponentsInChildren<IngredientTrigger>(true).Select(s => s.VeggieType).First(k => !Recipe.Contains(k));

    /// <summary>The middle of a stand's trigger volume, on the floor.</summary>
    public static Vector3 Inside(Component volumeOwner)
    {
        var p = volumeOwner.transform.TransformPoint(volumeOwner.GetComponent<BoxCollider>()!.center);
        return p with { Y = 0 };
    }

    public Vector3 Basket => Inside(W.Find<BasketTrigger>("Basket"));

    /// <summary>An open spot in the middle of the kitchen, touching nothing.</summary>
    public Vector3 Middle => W.Find("PickupScene").transform.TransformPoint(new Vector3(0, 0, 0.4f));

    public void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) W.Engine.Step(StepFrame);
    }

    /// <summary>Puts the cook somewhere and lets one physics step notice it.</summary>
    public void PutCook(Vector3 at)
    {
        Cook.position = at;
        Frame();
    }

    /// <summary>Stands the cook in a stand until the pick completes; the frames it took.</summary>
    public int PickAt(VeggieType kind)
    {
        var stand = Stand(kind);
        PutCook(Inside(stand));
        int frames = 1;
        while (stand.GetComponent<BoxCollider>()!.enabled && frames < 400) { Frame(); frames++; }
        Assert.False(stand.GetComponent<BoxCollider>()!.enabled, $"the {kind} stand never gave its veggie");
        PutCook(Middle);
        return frames;
    }

    /// <summary>Walks the cook into the basket and back out.</summary>
    public void Deliver()
    {
        PutCook(Basket);
        PutCook(Middle);
    }

    // ---- the joystick, as a finger drives it ---------------------------------------------------

    public Vector2 StickPress => W.Find("JoystickArea").rectTransform!.CentreOnScreen();

    /// <summary>Puts a finger down on the joystick area and drags it by a reading of the stick.</summary>
    public void Hold(Vector2 reading)
    {
        Input.Feed.Press(StickPress);
        Frame();
        var ring = W.Find("Background").rectTransform!;
        Span<Vector2> c = stackalloc Vector2[4];
        ring.GetScreenCorners(c);
        float radius = (c[2].X - c[0].X) / 2;
        Input.Feed.Move(StickPress + reading * radius);
        Frame();
    }

    public void Lift()
    {
        Input.Feed.Release();
        Frame();
    }

    public void Dispose() => W.Dispose();
}
