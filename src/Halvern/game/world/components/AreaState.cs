namespace Halvern.Components;

/// <summary>Where an area stands in its unlocking; derived from the continent record, never stored.</summary>
public enum AreaState
{
    Hidden = 0,
    Unlocked = 1,
    Locked = 2,
    CanUnlockForMoney = 3,
    CanUnlockForFree = 4,
    UnlockTimerInProgress = 5,
}
