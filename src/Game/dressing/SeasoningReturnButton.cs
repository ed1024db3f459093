using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The return button that floats next to a bottle over the salad: a press sends the bottle home.</summary>
public class SeasoningReturnButton : Component
{
    public SpiceBottle? SpiceBottle;

    protected override void OnMouseDown() => SpiceBottle?.ReturnSweeter();
}
