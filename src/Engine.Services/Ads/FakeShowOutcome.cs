namespace Engine.Services.Ads;

/// <summary>How a scripted full-screen ad ends in the fake mediation service.</summary>
public enum FakeShowOutcome
{
    /// <summary>Displayed, then (rewarded ads) the reward, then hidden.</summary>
    Watched,

    /// <summary>Displayed, then hidden without a reward.</summary>
    ClosedEarly,

    /// <summary>Displayed, hidden, and only then the reward.</summary>
    RewardAfterClose,

    /// <summary>The ad fails to display.</summary>
    DisplayFailed,
}
