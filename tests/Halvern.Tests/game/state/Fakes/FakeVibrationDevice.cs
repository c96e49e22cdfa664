/*
 * Logs preset and pulse requests in two separate lists, so a test can see which route the caller
 * took. The constructor argument decides what SupportsHapticPresets answers, but PlayPreset
 * records even when it is false.
 */
using Halvern.AppManagers;
using Halvern.Configs;

namespace Halvern.Tests.Game.State;

/// <summary>A vibration motor that remembers what it was asked to do.</summary>
internal sealed class FakeVibrationDevice(bool supportsPresets) : IVibrationDevice
{
    public List<HapticType> Presets { get; } = new();

    public List<(int Milliseconds, int Amplitude)> Pulses { get; } = new();

    public bool SupportsHapticPresets => supportsPresets;

    public void PlayPreset(HapticType preset) => Presets.Add(preset);

    public void Vibrate(int milliseconds, int amplitude) => Pulses.Add((milliseconds, amplitude));
}
