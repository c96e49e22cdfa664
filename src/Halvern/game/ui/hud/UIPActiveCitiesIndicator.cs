using Orlick.Core.UI;

namespace Halvern.UI;

/// <summary>The HUD badge of the active cities; it shows what it was composed with and comes and goes with its windows.</summary>
public sealed class UIPActiveCitiesIndicator : UIPanel, IWindowDependentPanel
{
}
