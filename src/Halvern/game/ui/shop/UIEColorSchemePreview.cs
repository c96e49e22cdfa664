using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>A colour scheme drawn with the player's city skin: cities of every colour, its roads, a state and its border.</summary>
public sealed class UIEColorSchemePreview : MBWithLog
{
    // Authored.
    internal List<Image> Cities = new();
    internal List<Image> CityBackgrounds = new();
    internal List<Image> Roads = new();
    internal Image? State;
    internal Image? Border;
}
