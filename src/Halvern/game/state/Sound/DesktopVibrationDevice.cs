using Halvern.Configs;

namespace Halvern.AppManagers;

/// <summary>A desktop has no vibration motor: it offers no presets and only logs the pulses it is asked for.</summary>
public sealed class DesktopVibrationDevice : IVibrationDevice
{
    public bool SupportsHapticPresets => false;

    public void PlayPreset(HapticType preset) => Engine.Log.Info($"[Vibration]: no haptics on this device; preset {preset} skipped");

    public void Vibrate(int milliseconds, int amplitude) => Engine.Log.Info($"[Vibration]: {milliseconds} ms at {amplitude}");
}
