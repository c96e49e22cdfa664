namespace Halvern.UI;

/// <summary>How one reel spins: cruise speed in cells per second, speed-up and cruise times, the stop's overshoot and least run-out.</summary>
public readonly record struct SlotReelSpinSettings(float SymbolsPerSecond, float AccelerationDuration, float CruiseDuration, float StopOvershoot, float MinStopDistance);
