using Halvern.Configs;

namespace Halvern.AppManagers;

/// <summary>The device's vibration motor: haptic presets where the device has them, and timed pulses.</summary>
public interface IVibrationDevice
{
    bool SupportsHapticPresets { get; }

    void PlayPreset(HapticType preset);

    /// <summary>Vibrates for <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1 to 255).</summary>
    void Vibrate(int milliseconds, int amplitude);
}
