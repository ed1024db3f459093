using System.Numerics;

namespace Verdanto.Engine;

/// <summary>Children side by side, from the left.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => false;
}
