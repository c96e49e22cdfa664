using Orlick.Core.UI;

namespace Halvern.UI;

/// <summary>
/// The mini missions on the gameplay window: one mission panel per possible slot, in slot order. It
/// only holds them; the missions manager fills and drives each.
/// </summary>
public sealed class UIPMiniMissions : UIWindowDependentPanel
{
    /// <summary>Authored: one panel per possible slot.</summary>
    public List<UIEMissionPanel> MiniMissionsPanels = [];
}
