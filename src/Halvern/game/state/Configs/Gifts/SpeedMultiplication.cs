namespace Halvern.Configs;

/// <summary>The speed-up factor of a speed-up gift.</summary>
public enum SpeedMultiplication
{
    X3 = 1,
    X5 = 2,
    X10 = 3,
    X1p5 = 4,
}
