namespace Engine.Services.Ads;

/// <summary>What the mediation service tells about one ad: its unit, format, network, placement and revenue (US dollars).</summary>
public sealed record AdInfo(string AdUnitId, string Format, string NetworkName, string? Placement, double Revenue);
