namespace Engine.Services.AudioAds;

/// <summary>What the audio-ads service tells about the ad of a placement.</summary>
public sealed record AudioAdData(string PlacementId, string NetworkName);
