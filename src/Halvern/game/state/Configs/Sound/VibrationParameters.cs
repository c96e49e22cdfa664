namespace Halvern.Configs;

/// <summary>A vibration: a haptic preset, or a custom pulse of a duration and a strength.</summary>
public struct VibrationParameters
{
    public HapticType HapticType;
    public bool UseCustom;
    public int Duration;
    public int Strength;
}
