namespace Orlick.Core.UI;

/// <summary>A panel in the default panels layer that is hidden when the window changes, unless the new window lists it.</summary>
public abstract class UIWindowDependentPanel : UIPanel, IWindowDependentPanel
{
}
