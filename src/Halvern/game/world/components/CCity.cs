using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Components;

/// <summary>
/// A city of an area: its authored look and tap area, and the grade, vehicles and roads that the world
/// systems keep for it while the continent is played.
/// </summary>
public sealed class CCity : EntityComponent<CCity>
{
    public int UniqueID = -1;

    /// <summary>Colour set of its building sprites.</summary>
    public SpriteSetColor SetColor;

    /// <summary>The kind of vehicle it sends along roads.</summary>
    public VehicleType VehicleType;
    public bool IsCapital;
    public Transform? BuildingTransform;
    public SpriteRenderer? BuildingRenderer;

    /// <summary>The star shown at the top grade, and the mark shown when an upgrade is affordable.</summary>
    public SceneObject? MaxLevelStarGo;
    public SceneObject? UpgradeAvailableNotificationGo;
    public SpriteRenderer? SelectionSprite;
    public Transform? WhiteCircleParent;
    public Transform? WhiteCircleT;
    public SpriteRenderer? WhiteCircleSR;
    public CircleCollider2D? ClickCollider;

    /// <summary>Draw the circle through instanced drawing instead of its own sprite renderer.</summary>
    public bool DrawViaMeshInstancing = true;

    /// <summary>How far a capital's building is moved.</summary>
    public Vector2 CapitalRendererOffset = new(0f, 0.15f);

    // Tap radius by grade.
    public float ClickColliderRadiusGrade0;
    public float ClickColliderRadiusGrade1;
    public float ClickColliderRadiusGrade2;
    public float ClickColliderRadiusGrade3;
    public float ClickColliderRadiusGrade4;
    public float ClickColliderRadiusGrade5;

    /// <summary>Sprite variation of the building.</summary>
    public int SpriteSetNum;
    public CArea? ParentArea;

    /// <summary>Cars ready to leave, and cars on the road.</summary>
    public int AvailableVehiclesCount;
    public int VehicleInTransitionCount;

    /// <summary>Car dispatch interval and its countdown.</summary>
    public float VehicleDelay;
    public float VehicleDelayTimer;
    public int AvailablePlanesCount;
    public int PlanesInTransitionCount;
    public float PlaneDelay;
    public float PlaneDelayTimer;

    /// <summary>The city's drawing entity in the vehicle world.</summary>
    public int ViewEntity;

    /// <summary>Price of its next upgrade.</summary>
    public double CurrentUpgradeCost;
    public Vector3 DefaultLocalScale;
    public Vector3 SelectionSpriteDefaultScale;
    public Vector3 WhiteCircleParentDefaultScale;

    /// <summary>Roads that end here, in the order they were added.</summary>
    public List<CPairedRoad> ConnectedRoads = new();
    public List<int> AssignedVehiclesEntities = new();
    public List<int> AssignedPlanesEntities = new();

    /// <summary>0 while not connected, then 1 up to the top city level; mirrors the record.</summary>
    public ReactiveProperty<int> Grade { get; } = new();

    /// <summary>Its popup is open or a road is being dragged from it.</summary>
    public ReactiveProperty<bool> Selected { get; } = new();

    /// <summary>Fired each time a road is added to <see cref="ConnectedRoads"/>.</summary>
    public ReactiveCommand ConnectedNewRoad { get; } = new();

    /// <summary>The running upgrade animation.</summary>
    public CompositeDisposable UpgradeAnimationDisposable { get; } = new();

    protected override void OnComponentCreation()
    {
        DefaultLocalScale = Transform.LocalScale;
        if (SelectionSprite != null)
        {
            SelectionSpriteDefaultScale = SelectionSprite.Transform.LocalScale;
        }

        if (WhiteCircleParent != null)
        {
            WhiteCircleParentDefaultScale = WhiteCircleParent.LocalScale;
        }

        if (IsCapital)
        {
            GrowAsCapital();
        }
    }

    protected override void OnComponentEnable() => Selected.Value = false;

    protected override void OnComponentDisable() => UpgradeAnimationDisposable.Clear();

    // Capitals stand out by the skins' multiplier; without the configuration they keep their authored look.
    private void GrowAsCapital()
    {
        var config = Managers.Resolve<MConfig>();
        if (config == null)
        {
            return;
        }

        var multiplier = config.Skins.CapitalCitiesScaleMultiplier;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new Vector3(scale.X * multiplier, scale.Y * multiplier, scale.Z);
        if (BuildingRenderer != null)
        {
            var position = BuildingRenderer.Transform.LocalPosition;
            BuildingRenderer.Transform.LocalPosition = position + new Vector3(CapitalRendererOffset, 0f);
        }
    }
}
