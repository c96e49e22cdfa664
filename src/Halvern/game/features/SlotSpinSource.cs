namespace Halvern.AppManagers;

/// <summary>What paid for a spin of the slot machine.</summary>
public enum SlotSpinSource
{
    Ticket = 0,

    /// <summary>The free first spin that opens the tutorial chest.</summary>
    Tutorial = 2,
}
