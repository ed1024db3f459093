using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>One kind of veggie as the game shows it; sits on the kind's template object.</summary>
public class Veggie : Component
{
    public VeggieType VeggieType;
    public Sprite? Image;
    public Color VeggieColor = Color.white;
    public GameObject? Slice;
    public string WarningText = "";
    public bool AddChoppingForce;
    public float ProgressIndicatorIncreaseValue = 0.25f;
}

/// <summary>A spawn-list entry: which template and how many more copies the conveyor brings.</summary>
public struct VeggieToSpwan
{
    public Veggie Veggie;
    public int Number;

    public VeggieToSpwan(Veggie veggie, int number)
    {
        Veggie = veggie;
        Number = number;
    }
}
