/*
 * Turns the movement and view records of vehicles on a leg into instanced draws. Initialize builds
 * one pool per vehicle type and the shadow pool, bakes the trail gradient, and subscribes to the
 * continent's scale and the vehicle levels; until it succeeds, Run does nothing. Each frame Run
 * empties the pools, CollectVehicles fills them and emits puffs, AgePuffs ages the puffs and
 * queues the visible ones, and then shadows, puffs and vehicles are drawn in that order. Positions
 * are read as LSVehicleMovement left them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Ecs;
using Engine.Rendering;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Draws every moving vehicle by instancing, one buffer per vehicle type, plane shadows under the planes
/// and the planes' fading trail puffs; vehicles waiting at the far city are not drawn. Every vehicle of a
/// type shows the image of the type's current level.
/// </summary>
public sealed class LSVehicleView : MBWithLog, IEntitySystem
{
    public const float PLANES_ABOVE_WORLD_OFFSET = 8.15f;
    public const float PLANE_SHADOW_Z_STEP = 0.1f;
    public const float PLANE_TRAIL_Z_STEP = 0.05f;
    public const int TRAIL_GRADIENT_SAMPLES = 64;
    public const int TRAIL_CHUNK_SIZE = PlaneTrailChunk.Size;

    /// <summary>
    /// Length of the arrays indexed by (int)VehicleType, so it must be greater than the highest
    /// type used as a key in _vehicleMaterials.
    /// </summary>
    private const int TYPE_COUNT = 3;

    /// <summary>
    /// The pools receive this mesh when Initialize creates them, while DrawPuffs reads it on each
    /// draw; a later change would reach the puffs alone.
    /// </summary>
    public Mesh _quadMesh = Mesh.UnitQuad;
    public AnimationCurve _carSizeCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve _planeSizeCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public Vector2 _planeShadowOffset = new(0.2f, -0.2f);
    public Color _planeShadowColor = new(0f, 0f, 0f, 0.2f);
    public bool _planeTrailEnabled = true;
    public Material? _planeTrailMaterial;
    /// <summary>
    /// Read from birth at 0 to the end of life at 1. Initialize samples it once, so later changes
    /// have no effect.
    /// </summary>
    public Gradient _planeTrailLifetimeGradient = new();
    public float _planeTrailEmitDistance = 0.35f;
    public float _planeTrailPuffLifetime = 1.2f;
    public float _planeTrailPuffScale = 0.5f;
    public float _planeTrailSpawnBackOffset = 0.15f;
    public int _planeTrailMaxPuffs = 600;
    /// <summary>
    /// Initialize needs the plane's entry and gives up without it; any other type that has no entry
    /// is just not drawn.
    /// </summary>
    public Dictionary<VehicleType, Material> _vehicleMaterials = new();

    private readonly DrawMeshInstancedPool?[] _vehicleTypePools = new DrawMeshInstancedPool?[TYPE_COUNT];
    private readonly float[] _vehicleScaleMultipliers = new float[TYPE_COUNT];
    private readonly int[] _drawOrders = new int[TYPE_COUNT];
    private readonly List<PlaneTrailPuff> _planeTrailPuffs = new();
    private readonly List<PlaneTrailChunk> _planeTrailChunks = new();
    private readonly Vector4[] _bakedTrailGradient = new Vector4[TRAIL_GRADIENT_SAMPLES];
    private readonly CompositeDisposable _subscriptions = new();
    private Material? _planeShadowMaterial;
    private DrawMeshInstancedPool? _planeShadowDrawPool;
    private Engine.Rendering.Camera? _poolsCamera;
    private float _continentScaleMultiplier = 1f;
    /// <summary>
    /// Puffs queued this frame; it also gives the next free slot across the chunks.
    /// </summary>
    private int _planeTrailInstanceCount;
    private PropertyBlock? _planeTrailMpb;
    private MCamera? _mCamera;
    private EntityFilter? _moving;
    private ComponentPool<LCVehicleMovement>? _movements;
    private ComponentPool<LCVehicleView>? _views;
    private ComponentPool<LCVehicleDeletion>? _deletions;
    private bool _initialized;

    /// <summary>Trail puffs alive.</summary>
    public int PuffCount => _planeTrailPuffs.Count;

    public void Init(SystemGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        var world = group.World;
        _movements = world.GetPool<LCVehicleMovement>();
        _views = world.GetPool<LCVehicleView>();
        _deletions = world.GetPool<LCVehicleDeletion>();
        // The same filter definition as the movement system's, so a vehicle with an LCVehicleDelay
        // record drops out of both.
        _moving = LSVehicleMovement.MovingFilter(world);
        Initialize().RunParallel();
    }

    public void Run(SystemGroup group)
    {
        if (!_initialized)
        {
            return;
        }

        foreach (var pool in _vehicleTypePools)
        {
            pool?.Clear();
        }

        _planeShadowDrawPool!.Clear();
        _planeTrailInstanceCount = 0;
        var trails = _planeTrailEnabled && _planeTrailMaterial != null;
        if (!trails)
        {
            // Old puffs are dropped, so that turning the trail on again does not bring them back.
            _planeTrailPuffs.Clear();
        }

        CollectVehicles(trails);
        if (trails)
        {
            AgePuffs();
        }

        _planeShadowDrawPool.Draw();
        // Only AgePuffs queues instances, and it runs only with a trail material, so the count is
        // 0 and this returns early when there is none.
        DrawPuffs();
        foreach (var pool in _vehicleTypePools)
        {
            pool?.Draw();
        }
    }

    protected override void OnDestroyed() => _subscriptions.Dispose();

    private void CollectVehicles(bool trails)
    {
        var camera = _mCamera!;
        var views = _views!;
        var deletions = _deletions!;
        var scale = _continentScaleMultiplier;
        using var walk = _moving!.Walk();
        var entities = walk.Entities;
        var movements = walk.Of(_movements!);
        for (var i = 0; i < entities.Length; i++)
        {
            var entity = entities[i];
            if (!views.Has(entity))
            {
                continue;
            }

            ref var view = ref views.Get(entity);
            ref var m = ref movements[i];
            var type = view.VehicleTypeIndex;
            // The cast turns a negative index into a huge number, so one comparison covers both
            // ends of the range.
            if ((uint)type >= TYPE_COUNT || _vehicleTypePools[type] is not { } pool)
            {
                continue;
            }

            var plane = type == (int)VehicleType.Plane;
            var t = LSVehicleMovement.LegFraction(m);
            if (plane && trails)
            {
                // Comes before the culling test, so a plane outside the view still leaves a trail
                // that can be seen when the camera moves there.
                EmitPuff(ref view, m.Position, t);
            }

            if (!camera.IsInCullingBounds(m.Position))
            {
                continue;
            }

            view.CurrentScale = plane ? _planeSizeCurve.Evaluate(t) : _carSizeCurve.Evaluate(t);
            if (deletions.Has(entity))
            {
                view.CurrentScale *= deletions.Get(entity).OnDeletionScale;
            }

            // The draw order separates types by steps of 0.001, and planes get a further 8.15. At
            // position z 0 and order 2, a road vehicle is drawn at -0.102 and a plane at -8.252.
            var z = m.Position.Z - (0.1f + (0.001f * _drawOrders[type])) - (plane ? PLANES_ABOVE_WORLD_OFFSET : 0f);
            var s = _vehicleScaleMultipliers[type] * scale * view.CurrentScale;
            var size = new Vector3(s, s, s);
            if (plane)
            {
                // The offset follows the continent's scale but not the plane's current size, so
                // the shadow keeps its distance while the size curve changes the plane.
                var shadow = new Vector3(m.Position.X + (_planeShadowOffset.X * scale), m.Position.Y + (_planeShadowOffset.Y * scale), z + PLANE_SHADOW_Z_STEP);
                _planeShadowDrawPool!.Add(shadow, view.Rotation, size);
            }

            pool.Add(new Vector3(m.Position.X, m.Position.Y, z), view.Rotation, size);
        }
    }

    private void EmitPuff(ref LCVehicleView view, Vector3 position, float t)
    {
        // At the limit the last emit position stays as it was, so the plane emits as soon as a
        // puff expires and makes room.
        if (_planeTrailPuffs.Count >= _planeTrailMaxPuffs)
        {
            return;
        }

        var d = position - view.TrailLastEmitPos;
        var emitDistance = _planeTrailEmitDistance * _continentScaleMultiplier;
        // Squared lengths are compared, which saves a square root. With 0.35 and a scale of 2, a
        // puff is due after 0.7 of travel.
        if (d.LengthSquared() < emitDistance * emitDistance)
        {
            return;
        }

        view.TrailLastEmitPos = position;
        var dir = LSVehicleMovement.Direction(d);
        // Set back along the line from the last puff to the plane, so the puff appears behind the
        // plane's centre.
        var at = position - (dir * _planeTrailSpawnBackOffset * _continentScaleMultiplier);
        _planeTrailPuffs.Add(new PlaneTrailPuff(at, _planeTrailPuffLifetime, _planeSizeCurve.Evaluate(Math.Clamp(t, 0f, 1f)) * _planeTrailPuffScale));
    }

    private void AgePuffs()
    {
        var dt = MGameplayTime.DeltaTime;
        var order = _drawOrders[(int)VehicleType.Plane];
        // Puts puffs 0.05 on the +z side of their plane, halfway to the shadow at 0.1. It repeats
        // the plane's terms from CollectVehicles, so the two must change together.
        var zOffset = (0.001f * order) + 0.1f + PLANES_ABOVE_WORLD_OFFSET - PLANE_TRAIL_Z_STEP;
        var camera = _mCamera!;
        // Walks backwards because an expired puff is replaced by the last one, which has already
        // been aged this frame; going forwards, the puff moved in would be skipped. The list's
        // order is not kept.
        for (var i = _planeTrailPuffs.Count - 1; i >= 0; i--)
        {
            var puff = _planeTrailPuffs[i];
            puff.LifeLeft -= dt;
            if (puff.LifeLeft <= 0f)
            {
                var last = _planeTrailPuffs.Count - 1;
                _planeTrailPuffs[i] = _planeTrailPuffs[last];
                _planeTrailPuffs.RemoveAt(last);
                continue;
            }

            _planeTrailPuffs[i] = puff;
            if (!camera.IsInCullingBounds(puff.Pos))
            {
                continue;
            }

            var a = puff.LifeLeft / _planeTrailPuffLifetime;
            // The part of life left, a, falls from 1 to 0 and picks the sample: a = 0.25 gives
            // 0.75 * 64 = 48. The minimum keeps a nearly dead puff on the last index, 63, if
            // rounding reaches 64.
            var color = _bakedTrailGradient[Math.Min((int)((1f - a) * TRAIL_GRADIENT_SAMPLES), TRAIL_GRADIENT_SAMPLES - 1)];
            var s = _continentScaleMultiplier * puff.Scale * a;
            var matrix = Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(puff.Pos.X, puff.Pos.Y, puff.Pos.Z - zOffset);
            AddTrailInstance(matrix, color);
        }
    }

    private void AddTrailInstance(in Matrix4x4 matrix, Vector4 color)
    {
        var n = _planeTrailInstanceCount++;
        // Chunks are added on demand and kept for later frames. The first index past a full chunk
        // goes to slot 0 of the next.
        while (n / TRAIL_CHUNK_SIZE >= _planeTrailChunks.Count)
        {
            _planeTrailChunks.Add(new PlaneTrailChunk());
        }

        var chunk = _planeTrailChunks[n / TRAIL_CHUNK_SIZE];
        chunk.Matrices[n % TRAIL_CHUNK_SIZE] = matrix;
        chunk.Colors[n % TRAIL_CHUNK_SIZE] = color;
    }

    private void DrawPuffs()
    {
        if (_planeTrailInstanceCount <= 0)
        {
            return;
        }

        _planeTrailMpb ??= new PropertyBlock();
        var renderer = Engine.GameHost.Require.WorldRenderer;
        var remaining = _planeTrailInstanceCount;
        for (var c = 0; c < _planeTrailChunks.Count && remaining > 0; c++)
        {
            var chunk = _planeTrailChunks[c];
            _planeTrailMpb.SetVectorArray(PropertyBlock.InstanceColorProperty, chunk.Colors);
            // All of the chunk's colours are set, but the span of matrices limits the draw, so
            // colours left from earlier frames in a partly filled chunk are not used.
            renderer.DrawInstanced(_quadMesh, _planeTrailMaterial!, chunk.Matrices.AsSpan(0, Math.Min(remaining, TRAIL_CHUNK_SIZE)), _planeTrailMpb, _poolsCamera);
            remaining -= TRAIL_CHUNK_SIZE;
        }
    }

    private async Task Initialize()
    {
        var config = await Managers.ResolveAsync<MConfig>();
        _mCamera = await Managers.ResolveAsync<MCamera>();
        var data = await Managers.ResolveAsync<MData>();
        var meta = await Managers.ResolveAsync<MMeta>();
        var skins = config?.Skins.VehicleSkins;
        _vehicleMaterials.TryGetValue(VehicleType.Plane, out var planeMaterial);
        if (config == null || skins == null || _mCamera?.MainCamera == null || data == null || meta == null || planeMaterial == null)
        {
            LogError("The configuration, its vehicle skins, the map camera, the player data, the economy or the plane material is missing; no vehicle is drawn.");
            return;
        }

        _poolsCamera = _mCamera.MainCamera;
        foreach (var (type, material) in _vehicleMaterials)
        {
            _vehicleTypePools[(int)type] = new DrawMeshInstancedPool(_quadMesh, material, _poolsCamera);
            _vehicleScaleMultipliers[(int)type] = skins.GetVehicleScale(type);
            _drawOrders[(int)type] = skins.GetVehicleDrawOrder(type);
        }

        _planeTrailPuffs.Capacity = Math.Max(_planeTrailPuffs.Capacity, _planeTrailMaxPuffs);
        // A copy, so that the shadow colour does not tint the planes. It must exist before the
        // level subscriptions below, which set its texture.
        _planeShadowMaterial = planeMaterial.Copy();
        _planeShadowMaterial.Name = "PlaneShadows";
        _planeShadowMaterial.Color = _planeShadowColor;
        _planeShadowDrawPool = new DrawMeshInstancedPool(_quadMesh, _planeShadowMaterial, _poolsCamera);
        for (var i = 0; i < TRAIL_GRADIENT_SAMPLES; i++)
        {
            // Dividing by 63 rather than 64 makes the first sample fall on 0 and the last on 1, so
            // both ends of the gradient are included.
            var c = _planeTrailLifetimeGradient.Evaluate(i / (float)(TRAIL_GRADIENT_SAMPLES - 1));
            _bakedTrailGradient[i] = new Vector4(c.R, c.G, c.B, c.A);
        }

        _initialized = true;
        // Null is filtered out, so the last scale stays in use while no continent is set. A change
        // clears the puffs, which were placed for the previous continent.
        meta.CurrentContinent.Where(static c => c != null).DistinctUntilChanged().Subscribe(this, static (continent, v) =>
        {
            v._continentScaleMultiplier = continent!.ObjectsScale;
            v._planeTrailPuffs.Clear();
        }).AddTo(_subscriptions);
        foreach (var (type, material) in _vehicleMaterials)
        {
            meta.GetVehicleLevelRx(type).Subscribe((v: this, type, material, skins, config), static (level, s) =>
            {
                var texture = s.config.Sprites.Get(s.skins.GetVehicleSprite(level, s.type)).Texture;
                // The material is shared by all vehicles of the type, so a new level changes those
                // already on the road as well.
                s.material.MainTexture = texture;
                if (s.type == VehicleType.Plane)
                {
                    // The shadow has its own material and must be given the new image too, or it
                    // would keep the outline of the former level.
                    s.v._planeShadowMaterial!.MainTexture = texture;
                }
            }).AddTo(_subscriptions);
        }
    }
}
