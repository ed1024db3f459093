using Verdanto.Engine;
using static Verdanto.Game.VerdantoGameManager;

namespace Verdanto.Game;

/// <summary>Fills its plate once, when every chopping bar is full and the way to the lemon stage opens.</summary>
public class ServePlateWhenChopped : Component
{
    public Plate? Plate;
    bool served;

    protected override void Update()
    {
        if (served || Plate is null) return;
        if (VerdantoGameManager.Instance?.UIManager?.DressingStateTransitionCanvas is not { activeSelf: true }) return;
        served = true;
        Plate.PreparePlate();
    }
}
