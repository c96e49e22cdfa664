namespace Orlick.Core.UI;

/// <summary>Marks a panel that is hidden when the current window changes, unless the new window lists its class.</summary>
public interface IWindowDependentPanel
{
}
