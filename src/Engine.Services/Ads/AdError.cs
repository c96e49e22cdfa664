/*
 * Carries a failure as a code and a text, compared by value as records are, so an error built
 * elsewhere with the same code and message equals the shared instance here.
 */
namespace Engine.Services.Ads;

/// <summary>A failure reported by the mediation service: its code and message.</summary>
public sealed record AdError(int Code, string Message)
{
    public static readonly AdError NotInitialised = new(-1, "The mediation service is not initialised");

    public static readonly AdError NoFill = new(204, "No ad to show");

    public static readonly AdError NotLoaded = new(-2, "No ad is loaded for this unit");

    public static readonly AdError AlreadyShowing = new(-3, "Another ad is showing");

    public static readonly AdError InvalidAdUnit = new(-4, "The ad unit id is empty");
}
