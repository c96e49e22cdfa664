/*
 * Names the vibrations that VibrationsDictionary uses as its keys.
 */
namespace Halvern.Configs;

/// <summary>The vibrations.</summary>
public enum VibrationsTypes
{
    UIButtonClick = 0,
    CitySnap = 1,
    RoadDrag = 2,
}
