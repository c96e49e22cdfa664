namespace Halvern.Map;

/// <summary>The continent's opacity percentages (0 to 100) for each look of its areas and borders.</summary>
public sealed class MapOpacities
{
    public float OpenedStateBackground { get; set; } = 100f;

    public float OpenedStateBorder { get; set; } = 100f;

    public float LockedStateBackground { get; set; } = 60f;

    public float LockedStateBorder { get; set; } = 80f;

    public float LockedRegionBackground { get; set; } = 35f;

    public float LockedRegionBorder { get; set; } = 50f;

    public float CountryBorder { get; set; } = 90f;
}
