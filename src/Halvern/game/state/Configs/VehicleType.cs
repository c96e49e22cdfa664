namespace Halvern.Configs;

/// <summary>The kinds of vehicle.</summary>
public enum VehicleType
{
    Car = 0,
    Train = 1,
    Plane = 2,
}
