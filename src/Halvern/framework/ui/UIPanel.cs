namespace Orlick.Core.UI;

/// <summary>A screen that is not a window: bars, popups, overlays; any number may be shown at once.</summary>
public abstract class UIPanel : UIEntity
{
}
