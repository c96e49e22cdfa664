namespace Engine.Services.Analytics;

/// <summary>What happened to an ad, as the game-analytics service records it.</summary>
public enum GameAdAction
{
    Show,
    FailedShow,
    RewardReceived,
}
