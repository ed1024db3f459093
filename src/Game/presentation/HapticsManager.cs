using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>A second manager with the same behaviour and its own switch, for the scene's controls.</summary>
public class HapticsManager : HapticSwitch<HapticsManager> { }
