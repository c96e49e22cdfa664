namespace Orlick.Core.UI;

/// <summary>A panel above everything but the fade.</summary>
public abstract class UIOnTopOfEverythingPanel : UIPanel
{
}
