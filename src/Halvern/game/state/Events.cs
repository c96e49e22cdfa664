using Engine;
using R3;

namespace Halvern;

/// <summary>
/// The game-wide commands: firing and hearing parties do not know each other. A fresh set comes with
/// each game host, so nothing heard in one run reaches the next.
/// </summary>
public static class Events
{
    static Events()
    {
        Create();
        GameHost.RegisterStaticReset(Create);
    }

    public static ReactiveCommand GDPRAccepted { get; private set; } = null!;

    public static ReactiveCommand ContinentGameplayStarted { get; private set; } = null!;

    public static ReactiveCommand ContinentGameplayFinished { get; private set; } = null!;

    public static ReactiveCommand GameplayLaunched { get; private set; } = null!;

    public static ReactiveCommand LocalizationLanguageChanged { get; private set; } = null!;

    /// <summary>Carries the number of monetization tokens used.</summary>
    public static ReactiveCommand<int> TrackMonetizationTokenUsed { get; private set; } = null!;

    private static void Create()
    {
        GDPRAccepted = new ReactiveCommand();
        ContinentGameplayStarted = new ReactiveCommand();
        ContinentGameplayFinished = new ReactiveCommand();
        GameplayLaunched = new ReactiveCommand();
        LocalizationLanguageChanged = new ReactiveCommand();
        TrackMonetizationTokenUsed = new ReactiveCommand<int>();
    }
}
