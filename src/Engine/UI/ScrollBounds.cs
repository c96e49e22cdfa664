namespace Engine.UI;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum ScrollBounds
{
    /// <summary>The content may be left anywhere.</summary>
    Free,

    /// <summary>The content follows past the edges with resistance and springs back when released.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
