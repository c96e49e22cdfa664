namespace Orlick.Core.UI;

/// <summary>A panel in the popups layer.</summary>
public abstract class UIPopUpPanel : UIPanel
{
}
