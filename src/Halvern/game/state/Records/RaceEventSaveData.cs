namespace Halvern;

/// <summary>The race event's stored state.</summary>
public sealed class RaceEventSaveData
{
    public int EventStartedCount;
    public bool IsEventPendingActivation;
    public bool IsRaceCurrentlyActive;
    public bool IsEventPendingFinish;
    public SerializableDateTime EventStartTime = new();
    public SerializableDateTime RaceStartTime = new();
    public SerializableDateTime LastEventEndTime = new();
    public int CurrentRaceBoostersUsedCount;
    public int LastKnownRacersUpdateTimerValue;
    public int CurrentRacersUpdateTimerValue;
    public RacerData[] RacersData = [];

    /// <summary>The place rewards of this race granted so far, one bit per gift in list order; 0 in older records.</summary>
    public int GrantedRewardsMask;
}
