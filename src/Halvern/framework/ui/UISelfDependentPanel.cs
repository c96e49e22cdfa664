namespace Orlick.Core.UI;

/// <summary>A panel that stays shown across window changes until it hides itself.</summary>
public abstract class UISelfDependentPanel : UIPanel
{
}
