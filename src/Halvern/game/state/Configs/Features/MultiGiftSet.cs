namespace Halvern.Configs;

/// <summary>Gifts paid together, as the last reward of the daily points track.</summary>
public sealed class MultiGiftSet
{
    public List<GiftBase> Gifts = [];
}
