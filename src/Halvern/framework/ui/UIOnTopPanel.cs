namespace Orlick.Core.UI;

/// <summary>A panel above the popups.</summary>
public abstract class UIOnTopPanel : UIPanel
{
}
