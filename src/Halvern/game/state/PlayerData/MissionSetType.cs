namespace Halvern;

/// <summary>The missions sets; only the daily and the weekly set are stored by the player data.</summary>
public enum MissionSetType
{
    Mini = 0,
    Daily = 1,
    Weekly = 2,
}
