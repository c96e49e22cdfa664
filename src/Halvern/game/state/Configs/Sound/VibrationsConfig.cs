/*
 * Holds the haptic preset or custom pulse configured per vibration type.
 */
namespace Halvern.Configs;

public sealed class VibrationsConfig : ConfigAsset
{
    public VibrationsDictionary Vibrations = new();
}
