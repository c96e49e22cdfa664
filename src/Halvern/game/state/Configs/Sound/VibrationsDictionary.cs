/*
 * Maps vibration types to their haptic parameters, held by VibrationsConfig.
 */
namespace Halvern.Configs;

public sealed class VibrationsDictionary : SerializableDictionary<VibrationsTypes, VibrationParameters>
{
}
