/*
 * Runs a placed road from registration to its return to the pool. Registration makes one drawing
 * entity per lane and subscribes to the road's cities, Delete and Despawn. A city pair fixes the
 * lane ends and starts the growth; Delete runs the shrinking, which ends by executing Despawn.
 * Both animations move the lane quads, and UpdateLCView then copies the quads into the matrices of
 * the vehicle world, so a quad moved without that call is still drawn at its old place.
 */
using System.Numerics;
using Engine.Ecs;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Utilities.AnimationCurves;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Gives every placed road its two lanes (right-hand traffic, pulled in from the cities), its money per
/// trip and its drawing entities, grows new roads in over a second, shrinks deleted roads away over a
/// second with their vehicles (which then go home), and returns roads to their pool.
/// </summary>
[OnEntitiesWithComponents(typeof(CPairedRoad))]
public sealed class ESRoadBehaviour : OnEntitySystem
{
    /// <summary>
    /// Growing and shrinking share this duration.
    /// </summary>
    private const float BUILD_SECONDS = 1f;
    /// <summary>
    /// Lane ends get this Z whatever the Z of the cities, so lanes lie flat.
    /// </summary>
    private const float LANE_Z = 0.15f;
    private const float ZERO_LENGTH = 0.00001f;

    /// <summary>
    /// One slot per road. Putting a new animation in the slot disposes the one before, so a road
    /// deleted while it grows stops growing and the two never write the same quads.
    /// </summary>
    private readonly Dictionary<CPairedRoad, SerialDisposable> _animations = new();
    /// <summary>
    /// Roads whose deletion has begun. Unregistering takes the road out again, so a road reused
    /// from the pool can be deleted anew.
    /// </summary>
    private readonly HashSet<CPairedRoad> _deleting = new();
    private MPool? _mPool;
    private MData? _mData;
    private MMeta? _mMeta;
    private MVehicleWorld? _mVehicleWorld;

    protected override async Task OnSystemEnable()
    {
        _mPool = await Managers.ResolveAsync<MPool>();
        _mData = await Managers.ResolveAsync<MData>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        _mVehicleWorld = await Managers.ResolveAsync<MVehicleWorld>();
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var road = entity.EComponent<CPairedRoad>();
        if (road == null || ViewPool == null)
        {
            return;
        }

        // The drawing entities come first, because SetUpLane ends in UpdateLaneLCView, which skips
        // a lane without one. The zero points and width then collapse both quads, so nothing of an
        // earlier use shows.
        CreateLCView(road);
        SetUpLane(ref road.Lane1, Vector3.Zero, Vector3.Zero, 0f, 0f, 0f);
        SetUpLane(ref road.Lane2, Vector3.Zero, Vector3.Zero, 0f, 0f, 0f);
        var animation = new SerialDisposable();
        // The slot must exist before ConnectedCities is subscribed: a pair already set arrives at
        // once, and OnCitiesSet starts no growth without a slot.
        _animations[road] = animation;
        animation.AddToEntityDisposable(this, entity);
        road.ConnectedCities.Subscribe((this, road), static (pair, s) =>
        {
            if (pair is { } cities)
            {
                s.Item1.OnCitiesSet(s.road, cities.First, cities.Second);
            }
        }).AddToEntityDisposable(this, entity);
        road.Despawn.Subscribe((this, road), static (_, s) => s.Item1.DespawnRoad(s.road)).AddToEntityDisposable(this, entity);
        road.Delete.Subscribe((this, road), static (_, s) => s.Item1.DeleteRoad(s.road)).AddToEntityDisposable(this, entity);
    }

    protected override void OnEntityUnregistered(Entity entity)
    {
        var road = entity.EComponent<CPairedRoad>();
        if (road == null)
        {
            return;
        }

        _animations.Remove(road);
        _deleting.Remove(road);
        road.AssignedVehiclesEntities.Clear();
        var world = _mVehicleWorld?.World;
        DeleteView(world, road.Lane1.ViewEntity);
        DeleteView(world, road.Lane2.ViewEntity);
    }

    public void CreateLCView(CPairedRoad cRoad)
    {
        ArgumentNullException.ThrowIfNull(cRoad);
        CreateLaneLCView(ref cRoad.Lane1);
        CreateLaneLCView(ref cRoad.Lane2);
    }

    public void CreateLaneLCView(ref RoadLane lane)
    {
        var world = _mVehicleWorld!.World!;
        lane.ViewEntity = world.NewEntity();
        // Hidden until UpdateLaneLCView has given it a matrix.
        world.GetPool<LCRoadView>().Add(lane.ViewEntity).ShouldDraw = false;
    }

    /// <summary>The lane between the two points, to the right of its direction, pulled in from both ends.</summary>
    public void SetUpLane(ref RoadLane lane, Vector3 startCityPos, Vector3 endCityPos, float laneOffsetFromPair, float laneFromCityOffset, float laneWidth)
    {
        var d = PlanarDirection(startCityPos, endCityPos);
        // Turning (x, y) into (y, -x) points to the right of travel. From (0, 0) to (10, 0) with
        // offset 0.2 and pull-in 1, the lane runs from (1, -0.2) to (9, -0.2); the call with
        // swapped cities gives (9, 0.2) to (1, 0.2). Cities on the same spot have no direction, so
        // the offset goes along X.
        var side = d == Vector2.Zero ? new Vector3(laneOffsetFromPair, 0f, 0f) : new Vector3(d.Y, -d.X, 0f) * laneOffsetFromPair;
        var along = new Vector3(d, 0f) * laneFromCityOffset;
        lane.StartPos = (startCityPos + side + along) with { Z = LANE_Z };
        lane.EndPos = (endCityPos + side - along) with { Z = LANE_Z };
        ReplaceLaneWithLCView(ref lane, laneWidth);
    }

    /// <summary>Fits the lane's quad between its two ends.</summary>
    public void ReplaceLaneWithLCView(ref RoadLane lane, float laneWidth)
    {
        var quad = lane.SquareT;
        if (quad != null)
        {
            var direction = PlanarDirection(lane.StartPos, lane.EndPos);
            quad.Position = (lane.StartPos + lane.EndPos) * 0.5f;
            // The quad's X is the lane's length and its Y the width, which is why the rotation
            // below turns X onto the lane's direction.
            quad.LocalScale = new Vector3(Vector3.Distance(lane.StartPos, lane.EndPos), laneWidth, 1f);
            quad.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, direction == Vector2.Zero ? 0f : MathF.Atan2(direction.Y, direction.X));
        }

        UpdateLaneLCView(lane);
    }

    public void ReplaceWithLCView(CPairedRoad cRoad, float laneWidth)
    {
        ArgumentNullException.ThrowIfNull(cRoad);
        ReplaceLaneWithLCView(ref cRoad.Lane1, laneWidth);
        ReplaceLaneWithLCView(ref cRoad.Lane2, laneWidth);
        // The growth steps do not touch the tap box; a growing road gets it only when its last
        // step calls this method.
        PlaceClickCollider(cRoad, laneWidth);
    }

    public void UpdateLCView(CPairedRoad cRoad)
    {
        ArgumentNullException.ThrowIfNull(cRoad);
        UpdateLaneLCView(cRoad.Lane1);
        UpdateLaneLCView(cRoad.Lane2);
    }

    /// <summary>The lane's drawing matrix follows its quad; from now on it is drawn.</summary>
    public void UpdateLaneLCView(RoadLane lane)
    {
        var pool = ViewPool;
        if (pool == null || !pool.Has(lane.ViewEntity))
        {
            return;
        }

        ref var view = ref pool.Get(lane.ViewEntity);
        if (lane.SquareT is { } quad)
        {
            // System.Numerics applies the left factor first, so the order is scale, rotate,
            // translate. Translating earlier would swing the lane around the world origin.
            view.TRSMatrix = Matrix4x4.CreateScale(quad.LossyScale) * Matrix4x4.CreateFromQuaternion(quad.Rotation) * Matrix4x4.CreateTranslation(quad.Position);
        }

        view.ShouldDraw = true;
    }

    private ComponentPool<LCRoadView>? ViewPool => _mVehicleWorld?.World?.GetPool<LCRoadView>();

    private void OnCitiesSet(CPairedRoad road, CCity city1, CCity city2)
    {
        // Worked out once for each pair that is set, not for each trip.
        road.TripIncome = _mMeta!.CalculateTripMoney(city1, city2);
        var scale = _mMeta.CurrentContinent.Value?.ObjectsScale ?? 1f;
        var spawnWidth = road.OnSpawnLaneWidth * scale;
        var width = road.StaticLaneWidth * scale;
        var offset = road.LanesOffset * scale;
        var pullIn = road.LanesFromCityOffset * scale;
        var from = city1.Transform.Position;
        var to = city2.Transform.Position;

        // The road leaves its parking place far off the map first: quads placed under a parent 10000 units
        // away would lose their precision.
        road.Transform.Position = ((from + to) * 0.5f) with { Z = road.Transform.Position.Z };
        // Besides the ends, this sets the quads' rotation, which the growth never writes. It must
        // come before LaneGrowth, which copies the ends when it is made.
        SetUpLane(ref road.Lane1, from, to, offset, pullIn, width);
        SetUpLane(ref road.Lane2, to, from, offset, pullIn, width);
        var growth = new LaneGrowth(road.Lane1, road.Lane2, spawnWidth, width);
        if (!road.AnimateBuilding)
        {
            growth.Place(road, 1f);
            UpdateLCView(road);
            ReplaceWithLCView(road, width);
            return;
        }

        var curve = Curves.FastIn;
        Action<float> step = t =>
        {
            // The clamp keeps a curve value outside 0 to 1 from making the lane longer than its
            // final length.
            growth.Place(road, Math.Clamp(t, 0f, 1f));
            UpdateLCView(road);
        };
        Action done = () => ReplaceWithLCView(road, width);
        // Without a curve the growth is driven by the overload that takes none.
        var routine = curve != null ? CorCol.LerpValue01(BUILD_SECONDS, curve, step, done) : CorCol.LerpValue01(BUILD_SECONDS, step, done);
        if (_animations.TryGetValue(road, out var animation))
        {
            animation.Disposable = routine.RunOn(this);
        }
    }

    /// <summary>
    /// The first call takes the road off its cities and the record, stops its vehicles and shrinks lanes and
    /// vehicles away over a second; then the vehicles go home and the road returns to its pool.
    /// </summary>
    private void DeleteRoad(CPairedRoad road)
    {
        // Add returns false for a road already being deleted, so a repeated Delete does not
        // restart the shrinking.
        if (!_deleting.Add(road))
        {
            return;
        }

        var pair = road.ConnectedCities.Value;
        pair?.First.ConnectedRoads.Remove(road);
        pair?.Second.ConnectedRoads.Remove(road);
        if (road.SaveData != null)
        {
            _mData?.CCData.RoadsData.Remove(road.SaveData);
        }

        var world = _mVehicleWorld?.World;
        var deletions = world?.GetPool<LCVehicleDeletion>();
        foreach (var vehicle in road.AssignedVehiclesEntities)
        {
            if (world!.IsAlive(vehicle) && !deletions!.Has(vehicle))
            {
                // Scale 1 is full size; the steps below bring it to 0 along with the lanes.
                deletions.Add(vehicle).OnDeletionScale = 1f;
            }
        }

        // Taken from the quads as they are now, so a road deleted halfway through its growth
        // shrinks from its present size without a jump.
        var start1 = road.Lane1.SquareT?.LocalScale ?? Vector3.One;
        var start2 = road.Lane2.SquareT?.LocalScale ?? Vector3.One;
        Action<float> step = t =>
        {
            Shrink(road.Lane1.SquareT, start1, t);
            Shrink(road.Lane2.SquareT, start2, t);
            UpdateLCView(road);
            SetDeletionScale(road, 1f - t);
        };
        Action done = () =>
        {
            // Vehicles go first: unregistering the road clears its vehicle list, after which the
            // cities could not get their counts back.
            SendVehiclesHome(road);
            road.Despawn.Execute(Unit.Default);
        };
        if (_animations.TryGetValue(road, out var animation))
        {
            animation.Disposable = CorCol.LerpValue01(BUILD_SECONDS, step, done).RunOn(this);
        }
    }

    private static void Shrink(Transform? quad, Vector3 full, float t)
    {
        if (quad != null)
        {
            // Only the length changes and the centre stays, so the lane closes from both ends:
            // length 8 at t 0.25 becomes 6.
            quad.LocalScale = full with { X = full.X * (1f - t) };
        }
    }

    private void SetDeletionScale(CPairedRoad road, float scale)
    {
        var deletions = _mVehicleWorld?.World?.GetPool<LCVehicleDeletion>();
        foreach (var vehicle in road.AssignedVehiclesEntities)
        {
            // Vehicles without the deletion component are passed over; the component was added
            // when the deletion began.
            if (deletions != null && deletions.Has(vehicle))
            {
                deletions.Get(vehicle).OnDeletionScale = scale;
            }
        }
    }

    /// <summary>Each vehicle of the road goes back to whichever of its two cities lists it.</summary>
    private void SendVehiclesHome(CPairedRoad road)
    {
        var world = _mVehicleWorld?.World;
        var pair = road.ConnectedCities.Value;
        foreach (var vehicle in road.AssignedVehiclesEntities)
        {
            // The first city is asked first, and without a pair there is no home. A vehicle that
            // neither city lists changes no counts, but its entity is still deleted below.
            var home = pair is not { } cities ? null
                : cities.First.AssignedVehiclesEntities.Contains(vehicle) ? cities.First
                : cities.Second.AssignedVehiclesEntities.Contains(vehicle) ? cities.Second : null;
            if (home != null)
            {
                // The three changes belong together: the vehicle moves from in transition to
                // available and leaves the city's list.
                home.AvailableVehiclesCount++;
                home.VehicleInTransitionCount--;
                home.AssignedVehiclesEntities.Remove(vehicle);
            }

            world?.DeleteEntity(vehicle);
        }

        road.AssignedVehiclesEntities.Clear();
    }

    /// <summary>A road returns to its pool once; a second call (both of its cities leaving) changes nothing.</summary>
    private void DespawnRoad(CPairedRoad road)
    {
        var pool = _mPool?.RoadsPool;
        if (pool == null || !pool.IsSpawned(road.Transform))
        {
            return;
        }

        _mPool!.Despawn(road, pool);
    }

    /// <summary>The tap box covers both lanes, centred between the cities.</summary>
    private static void PlaceClickCollider(CPairedRoad road, float laneWidth)
    {
        if (road.ClickCollider == null || road.Lane1.SquareT is not { } lane)
        {
            return;
        }

        var box = road.ClickCollider.Transform;
        // Lane 1's start and lane 2's end lie beside the same city, two offsets apart. With offset
        // 0.2 and width 0.3 that is 0.4 + 0.3 = 0.7 across, and ClickWidth is the least the box
        // gets.
        var across = Vector3.Distance(road.Lane1.StartPos, road.Lane2.EndPos) + laneWidth;
        box.Position = (road.Lane1.StartPos + road.Lane1.EndPos + road.Lane2.StartPos + road.Lane2.EndPos) * 0.25f;
        box.LocalRotation = lane.LocalRotation;
        // Length and rotation come from lane 1's quad, so the lanes must be fitted before this
        // runs.
        box.LocalScale = new Vector3(lane.LocalScale.X, Math.Max(road.ClickWidth, across), 1f);
    }

    private static Vector2 PlanarDirection(Vector3 from, Vector3 to)
    {
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        var length = d.Length();
        // Z is ignored. Points closer than the threshold give zero instead of a division by almost
        // nothing, and callers test for that zero. A step of (3, 4) gives (0.6, 0.8).
        return length <= ZERO_LENGTH ? Vector2.Zero : d / length;
    }

    private static void DeleteView(EntityWorld? world, int entity)
    {
        if (world != null && world.IsAlive(entity))
        {
            world.DeleteEntity(entity);
        }
    }

    /// <summary>Each lane quad grows from its start along the lane, its centre moving to the middle, narrowing to its final width.</summary>
    private readonly struct LaneGrowth(RoadLane lane1, RoadLane lane2, float spawnWidth, float width)
    {
        /// <summary>
        /// The ends are copied at construction, so the whole growth runs between the same points.
        /// </summary>
        private readonly Vector3 _start1 = lane1.StartPos;
        private readonly Vector3 _middle1 = (lane1.StartPos + lane1.EndPos) * 0.5f;
        private readonly float _length1 = Vector3.Distance(lane1.StartPos, lane1.EndPos);
        private readonly Vector3 _start2 = lane2.StartPos;
        private readonly Vector3 _middle2 = (lane2.StartPos + lane2.EndPos) * 0.5f;
        private readonly float _length2 = Vector3.Distance(lane2.StartPos, lane2.EndPos);

        public void Place(CPairedRoad road, float t)
        {
            // A width going from 0.4 to 0.2 is 0.3 at t 0.5.
            var w = spawnWidth + (t * (width - spawnWidth));
            // Centre and length advance together, which holds the near edge at the start. For a
            // lane from 0 to 10 at t 0.5, the centre is 2.5 and the length 5, so it covers 0 to 5.
            Place(road.Lane1.SquareT, Vector3.Lerp(_start1, _middle1, t), t * _length1, w);
            Place(road.Lane2.SquareT, Vector3.Lerp(_start2, _middle2, t), t * _length2, w);
        }

        private static void Place(Transform? quad, Vector3 position, float length, float w)
        {
            if (quad == null)
            {
                return;
            }

            quad.Position = position;
            quad.LocalScale = new Vector3(length, w, 1f);
        }
    }
}
