namespace Halvern;

/// <summary>One racer of the race event: the player or a computer opponent.</summary>
public struct RacerData
{
    public string Name;
    public int CurrentPoints;
    public float CurrentPointsRaw;
    public int CurrentPlace;
    public int LastKnownPlace;
    public int LastKnownPoints;
    public float BotPointsPerMinuteGainValue;
    public int BotBoostersRequirementMetGapValue;
}
