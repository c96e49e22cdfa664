namespace Halvern;

/// <summary>The race-event values the remote configuration can override.</summary>
public sealed class RaceEventRemoteData
{
    public int FirstEventMinLevel;
    public int ShowEventNumberOfTimes;
    public int BetweenEventsMinTimeInterval;
    public int RaceDuration;
}
