using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>A city skin drawn with the player's colour scheme: its cities, their road-coloured grounds and a state.</summary>
public sealed class UIECitySkinPreview : MBWithLog
{
    // Authored.
    internal List<Image> Cities = new();
    internal List<Image> CityBackgrounds = new();
    internal Image? State;
}
