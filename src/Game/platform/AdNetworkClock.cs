using System.Numerics;
using System.Text;
using Verdanto.Engine;
using Verdanto.Game.Scenes;
using static Verdanto.Game.Scenes.Ui;

namespace Verdanto.Game;

/// <summary>Runs the local ad network once a frame, on unscaled time.</summary>
public sealed class AdNetworkClock : Component
{
    internal LocalAdNetwork? Network;
    internal LocalAdScreens? Screens;

    protected override bool RunsWhileSuspended => true;

    protected override void Update()
    {
        Screens?.Tick(Time.unscaledDeltaTime);
        Network?.Tick();
    }
}
