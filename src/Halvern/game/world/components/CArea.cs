using Engine.Physics;
using Engine.Rendering;
using Orlick.Core.ECS;
using R3;

namespace Halvern.Components;

/// <summary>
/// An area, the unit of the map that the player unlocks: its sprites, cities, neighbours, unlock widgets
/// and blocking collider, and the state the area systems share while the continent is played.
/// </summary>
public sealed class CArea : EntityComponent<CArea>
{
    public int UniqueID = -1;

    /// <summary>How many areas were unlocked before this one (copied from the record).</summary>
    public int UnlockedAtLevel;
    public CCountry? ParentCountry;
    public SpriteRenderer[] AreaSprites = [];
    public SpriteRenderer[] AreaOutlineSprites = [];

    /// <summary>Decoration shown only while the area is unlocked.</summary>
    public List<SpriteRenderer> DecorSprites = new();
    public List<CCity> Cities = new();
    public List<CArea> NeighbourAreas = new();
    public CAreaUnlock? AreaUnlock;

    /// <summary>Enabled while the area is not unlocked; road drags may not cross it.</summary>
    public PolygonCollider2D? BlockingCollider;

    /// <summary>The area's authored local depth.</summary>
    public float DefaultPosZ;

    /// <summary>Played when the area's capital is upgraded.</summary>
    public List<ParticleEmitter> UpgradeFxs = new();

    /// <summary>The money price of unlocking it now.</summary>
    public ReactiveProperty<double> UnlockCost { get; } = new();

    public ReactiveProperty<AreaState> State { get; } = new(AreaState.Hidden);

    /// <summary>A request to unlock the area.</summary>
    public ReactiveCommand UnlockThisArea { get; } = new();

    /// <summary>A request to evaluate the area's state again.</summary>
    public ReactiveCommand UpdateState { get; } = new();

    /// <summary>Subscriptions that live while one state is shown.</summary>
    public CompositeDisposable StateDisposable { get; } = new();

    /// <summary>The running upgrade-effect timer.</summary>
    public CompositeDisposable UpgradeFxDisposable { get; } = new();

    protected override void OnComponentCreation()
    {
        DefaultPosZ = Transform.LocalPosition.Z;
        if (AreaSprites.Length == 0)
        {
            return;
        }

        foreach (var fx in UpgradeFxs)
        {
            fx.EmitInside = AreaSprites[0];
        }
    }

    protected override void OnComponentDisable()
    {
        StateDisposable.Clear();
        UpgradeFxDisposable.Clear();
    }
}
