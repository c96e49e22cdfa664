namespace Engine.Services.Ads;

/// <summary>Tuning of the desktop ad stand-in; the defaults give short, always-filled ads.</summary>
public sealed record DesktopAdOptions
{
    public ConsentDialogState ConsentDialog { get; init; } = ConsentDialogState.DoesNotApply;

    /// <summary>Two-letter country code the service reports.</summary>
    public string CountryCode { get; init; } = "US";

    public double InitialiseSeconds { get; init; } = 0.5;

    public double LoadSeconds { get; init; } = 1;

    /// <summary>How long a rewarded ad must be watched to earn its reward.</summary>
    public double RewardedSeconds { get; init; } = 5;

    /// <summary>How long an interstitial counts down before it can be closed.</summary>
    public double InterstitialSeconds { get; init; } = 3;

    /// <summary>Banner refresh period when the banner sets none of its own.</summary>
    public double BannerRefreshSeconds { get; init; } = 10;

    public double RewardedRevenue { get; init; } = 0.02;

    public double InterstitialRevenue { get; init; } = 0.01;

    public double BannerRevenue { get; init; } = 0.001;
}
