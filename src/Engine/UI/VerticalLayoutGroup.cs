using System.Numerics;

namespace Verdanto.Engine;

/// <summary>Children one under another, from the top.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => true;
}
