namespace Halvern.Configs;

/// <summary>The gifts of one reward group.</summary>
public sealed class GiftsList
{
    public List<GiftBase> Gifts = [];
}
