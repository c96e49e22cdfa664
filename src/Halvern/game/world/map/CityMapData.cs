namespace Halvern.Map;

/// <summary>A city: where it stands, its name and its authored look.</summary>
public sealed class CityMapData
{
    public int UniqueID { get; set; } = -1;

    public int Area { get; set; }

    public string Name { get; set; } = string.Empty;

    public MapPoint Position { get; set; }

    public bool IsCapital { get; set; }

    /// <summary>A value of the vehicle types (0 car).</summary>
    public int VehicleType { get; set; }

    /// <summary>A value of the sprite set colours.</summary>
    public int SetColor { get; set; }

    public int SpriteSetNum { get; set; }
}
