using System.Numerics;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The cook mover the collection manager keeps a reference to; it behaves exactly as <see cref="JoyStickPlayer"/>.</summary>
public class JoystickPlayerExample : JoyStickPlayer
{
}
