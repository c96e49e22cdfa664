namespace Halvern.Configs;

/// <summary>Vehicle sprite names per vehicle level, with each type's scale and draw order.</summary>
public sealed class VehicleSkinsSprites : ConfigAsset
{
    public float CarsScale = 1f;
    public int CarsDrawOrder;
    public List<string> Cars = [];
    public float TrainsScale = 1f;
    public int TrainsDrawOrder = 1;
    public List<string> Trains = [];
    public float PlanesScale = 1f;
    public int PlanesDrawOrder = 2;
    public List<string> Planes = [];

    /// <summary>The sprite of the level (clamped to the list); a type without sprites uses the cars'.</summary>
    public string? GetVehicleSprite(int level, VehicleType vehicleType)
    {
        var sprites = vehicleType switch
        {
            VehicleType.Car => Cars,
            VehicleType.Train => Trains,
            VehicleType.Plane => Planes,
            _ => throw new ArgumentOutOfRangeException(nameof(vehicleType), vehicleType, null),
        };
        if (sprites.Count == 0)
        {
            sprites = Cars;
        }

        // No sprites at all: nothing to draw rather than an index error.
        return sprites.Count == 0 ? null : sprites[Math.Clamp(level, 0, sprites.Count - 1)];
    }

    public float GetVehicleScale(VehicleType vehicleType) => vehicleType switch
    {
        VehicleType.Car => CarsScale,
        VehicleType.Train => TrainsScale,
        VehicleType.Plane => PlanesScale,
        _ => throw new ArgumentOutOfRangeException(nameof(vehicleType), vehicleType, null),
    };

    public int GetVehicleDrawOrder(VehicleType vehicleType) => vehicleType switch
    {
        VehicleType.Car => CarsDrawOrder,
        VehicleType.Train => TrainsDrawOrder,
        VehicleType.Plane => PlanesDrawOrder,
        _ => throw new ArgumentOutOfRangeException(nameof(vehicleType), vehicleType, null),
    };
}
