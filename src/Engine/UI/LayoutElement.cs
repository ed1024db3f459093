using System.Numerics;

namespace Verdanto.Engine;

/// <summary>What an element asks of the stack it is in: a size other than its own, or to be left out.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Preferred size in canvas units; below 0 the element's content decides.</summary>
    public float preferredWidth = -1, preferredHeight = -1;
    /// <summary>Takes no part in the stack: placed by hand over or beside it.</summary>
    public bool ignoreLayout;
}
