using Engine.Scenes;

namespace Halvern.Interfaces;

/// <summary>A popup anchored to a world point that the map camera brings into view.</summary>
public interface IFocusablePopup
{
    /// <summary>The pivot the popup places at its world point; its parent's rectangle is the area the popup lives in.</summary>
    RectTransform PivotParent { get; }

    /// <summary>A rectangle whose size is the popup's visible size.</summary>
    RectTransform SizeRect { get; }

    /// <summary>A rectangle whose edge offsets are the screen margins the popup keeps clear.</summary>
    RectTransform LimitZone { get; }
}
