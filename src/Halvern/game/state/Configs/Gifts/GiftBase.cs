using System.Text.Json.Serialization;
using Engine.Rendering;
using Orlick.Core.ManagersCore;

namespace Halvern.Configs;

/// <summary>
/// The game's unit of reward: an authored asset that knows its kind, its look, how to describe itself
/// and how to grant itself. Gift files name their class in "kind"; other assets refer to a gift by its
/// asset name.
/// </summary>
// Gift files name their class in "kind".
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(BoosterGift), nameof(BoosterGift))]
[JsonDerivedType(typeof(CrystalsGift), nameof(CrystalsGift))]
[JsonDerivedType(typeof(ExperienceGift), nameof(ExperienceGift))]
[JsonDerivedType(typeof(KeysGift), nameof(KeysGift))]
[JsonDerivedType(typeof(MetaChestGift), nameof(MetaChestGift))]
[JsonDerivedType(typeof(MoneyGift), nameof(MoneyGift))]
[JsonDerivedType(typeof(SkinGift), nameof(SkinGift))]
[JsonDerivedType(typeof(SkipItGift), nameof(SkipItGift))]
[JsonDerivedType(typeof(SlotTicketsGift), nameof(SlotTicketsGift))]
[JsonDerivedType(typeof(SpeedUpGift), nameof(SpeedUpGift))]
public abstract class GiftBase : ConfigAsset
{
    [JsonInclude]
    internal string _icon = string.Empty;

    [JsonInclude]
    internal Color _descriptionColor;

    protected GiftBase(Color descriptionColor = default)
    {
        _descriptionColor = descriptionColor;
    }

    public abstract GiftType Type { get; }

    /// <summary>Meant to be granted once (skins).</summary>
    public abstract bool OneTimeGift { get; }

    /// <summary>Name of the icon sprite.</summary>
    public string Icon => _icon;

    public Color DescriptionColor => _descriptionColor;

    /// <summary>The short amount text shown under the icon.</summary>
    public abstract string Description { get; }

    /// <summary>Whether a one-time gift is already owned.</summary>
    public virtual bool AlreadyGranted => false;

    /// <summary>Gives the gift; <paramref name="source"/> names the granting feature for the reports.</summary>
    public abstract void Grant(string source);

    /// <summary>The registered manager a grant needs, or nothing with an error that the gift was not granted.</summary>
    protected T? Require<T>()
        where T : Manager
    {
        var manager = Managers.Resolve<T>();
        if (manager == null)
        {
            Engine.Log.Error($"[{GetType().Name}]: {typeof(T).Name} is not available; {AssetName} is not granted");
        }

        return manager;
    }
}
