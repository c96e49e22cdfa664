using Engine.Services.Ads;
using Engine.Services.Games;

namespace Engine.Services;

/// <summary>Choices of the desktop stand-ins.</summary>
public sealed record DesktopServiceOptions
{
    public DesktopAdOptions Ads { get; init; } = new();

    /// <summary>Whether the user falls under consent rules (the consent form is then asked for).</summary>
    public bool ConsentRegulated { get; init; } = true;

    /// <summary>The achievements the games services know.</summary>
    public IReadOnlyList<AchievementDefinition> Achievements { get; init; } = Array.Empty<AchievementDefinition>();

    /// <summary>The products the store lists, each with the price text its buy buttons show.</summary>
    public IReadOnlyDictionary<string, string> StorePrices { get; init; } = new Dictionary<string, string>();

    /// <summary>Seconds a remote-configuration fetch takes.</summary>
    public double RemoteConfigDelaySeconds { get; init; } = 0.5;

    /// <summary>Make every remote-configuration fetch fail.</summary>
    public bool RemoteConfigFails { get; init; }

    /// <summary>The wall clock of time stamps and notification times; the device's clock when not given.</summary>
    public TimeProvider? Clock { get; init; }
}
