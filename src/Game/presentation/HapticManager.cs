using System.Collections;
using Verdanto.Engine;

namespace Verdanto.Game;

/// <summary>The haptics the knife and the juice machine tick through.</summary>
public class HapticManager : HapticSwitch<HapticManager> { }
