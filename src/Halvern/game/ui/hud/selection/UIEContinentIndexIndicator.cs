using Engine.Scenes;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>One page dot of the continent selection: its selected look is shown while its page is in view.</summary>
public sealed class UIEContinentIndexIndicator : MBWithLog
{
    // Authored.
    internal SceneObject? _selectedPart;

    public void SetSelected(bool selected) => _selectedPart?.SetActive(selected);
}
