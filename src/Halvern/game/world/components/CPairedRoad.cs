using Engine.Physics;
using Orlick.Core.ECS;
using R3;

namespace Halvern.Components;

/// <summary>A road of two lanes, one each way, between two cities; taken from and returned to its pool.</summary>
public sealed class CPairedRoad : EntityComponent<CPairedRoad>
{
    public float OnSpawnLaneWidth = 0.2f;
    public float StaticLaneWidth = 0.08f;
    public float LanesOffset = 0.09f;
    public float LanesFromCityOffset = 0.08f;
    public RoadLane Lane1;
    public RoadLane Lane2;

    /// <summary>The box a tap ray finds; it lies along the road, at least <see cref="ClickWidth"/> wide.</summary>
    public BoxCollider? ClickCollider;
    public float ClickWidth = 0.4f;

    /// <summary>Money of one trip along it.</summary>
    public double TripIncome;

    /// <summary>Play the build animation when it is placed.</summary>
    public bool AnimateBuilding;
    public List<int> AssignedVehiclesEntities = new();

    /// <summary>Its entry in the record's roads.</summary>
    public RoadSaveData? SaveData;

    /// <summary>Its two ends, set once when it is placed.</summary>
    public ReactiveProperty<(CCity First, CCity Second)?> ConnectedCities { get; } = new();

    public ReactiveCommand Delete { get; } = new();

    public ReactiveCommand Despawn { get; } = new();

    public ReactiveCommand OnClicked { get; } = new();
}
