namespace Halvern.UI;

/// <summary>The tabs of the inventory window.</summary>
public enum InventoryWindowTab
{
    Slots = 0,
    Inventory = 1,
}
