namespace Orlick.Core.UI;

/// <summary>A panel in the default panels layer.</summary>
public abstract class UIDefaultPanel : UIPanel
{
}
