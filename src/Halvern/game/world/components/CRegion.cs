using Orlick.Core.ECS;
using R3;

namespace Halvern.Components;

/// <summary>A region of a continent, opened with keys; it holds countries.</summary>
public sealed class CRegion : EntityComponent<CRegion>
{
    public int UniqueID = -1;
    public int KeysToUnlock;
    public CAreaUnlock? UnlockButton;
    public CCountry[] ChildCountries = [];
    public CContinent? ParentContinent;

    /// <summary>Mirror of the record's region flag while the continent is played.</summary>
    public ReactiveProperty<bool> Unlocked { get; } = new();

    /// <summary>Subscriptions of the region's view.</summary>
    public CompositeDisposable ButtonDisposable { get; } = new();
}
