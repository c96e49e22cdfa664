/*
 * Grants slot machine tickets, one unless the asset sets another amount, and describes them as
 * "x1" or "x3".
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Engine.Rendering;
using Halvern.AppManagers;

namespace Halvern.Configs;

/// <summary>Tickets of the slot machine.</summary>
public sealed class SlotTicketsGift : GiftBase
{
    [JsonInclude]
    internal int _amount = 1;

    public SlotTicketsGift()
        : base(Color.White)
    {
    }

    public int Amount => _amount;

    public override GiftType Type => GiftType.SlotTickets;

    public override bool OneTimeGift => false;

    public override string Description => string.Format(CultureInfo.CurrentCulture, "x{0}", Amount);

    /// <summary>
    /// When player data is missing, Require logs the error and the null-conditional call adds no
    /// tickets.
    /// </summary>
    public override void Grant(string source) => Require<MData>()?.AddSlotTickets(Amount);
}
