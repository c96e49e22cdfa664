using Engine.Scenes;

namespace Halvern.UI;

/// <summary>A popup anchored to a map point that the map camera brings into view.</summary>
public interface IFocusablePopup
{
    /// <summary>The popup's pivot; its parent's rectangle is the area the popup lives in.</summary>
    Transform PivotParent { get; }

    /// <summary>The rectangle of the popup's own size.</summary>
    RectTransform SizeRect { get; }

    /// <summary>The zone inset in that area that the popup must stay inside (its offsets are the margins).</summary>
    RectTransform LimitZone { get; }
}
