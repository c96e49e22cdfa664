using Engine.Ecs;
using Engine.Rendering;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// A drawing system of the vehicle world that draws one quad per instance, into the map camera, with a
/// material coloured by the current colour scheme's road colour. It draws nothing until its managers
/// are resolved.
/// </summary>
public abstract class LSSchemeColoredView : MBWithLog, IEntitySystem
{
    public Mesh _quadMesh = Mesh.UnitQuad;

    private readonly CompositeDisposable _subscriptions = new();
    private DrawMeshInstancedPool? _drawPool;
    private bool _initialized;

    protected MCamera? Camera { get; private set; }

    /// <summary>The material the instances are drawn with.</summary>
    protected abstract Material? DrawMaterial { get; }

    public void Init(SystemGroup group) => Initialize(group.World).RunParallel();

    public void Run(SystemGroup group)
    {
        if (!_initialized || _drawPool == null)
        {
            return;
        }

        _drawPool.Clear();
        Collect(_drawPool);
        _drawPool.Draw();
    }

    /// <summary>Makes the system's filters once its world exists.</summary>
    protected abstract void CreateFilters(EntityWorld world);

    /// <summary>Adds this frame's instances.</summary>
    protected abstract void Collect(DrawMeshInstancedPool pool);

    protected override void OnDestroyed() => _subscriptions.Dispose();

    private async Task Initialize(EntityWorld world)
    {
        Camera = await Managers.ResolveAsync<MCamera>();
        var config = await Managers.ResolveAsync<MConfig>();
        var data = await Managers.ResolveAsync<MData>();
        var material = DrawMaterial;
        if (Camera?.MainCamera == null || config == null || data == null || material == null)
        {
            LogError("The map camera, the configuration, the player data or the material is missing; nothing is drawn.");
            return;
        }

        data.CurrentColorSchemeId.DistinctUntilChanged().Subscribe((material, config.Skins), static (id, s) =>
            s.material.Color = s.Skins.ColorSchemeOf(id).RoadColor).AddTo(_subscriptions);
        CreateFilters(world);
        _drawPool = new DrawMeshInstancedPool(_quadMesh, material, Camera.MainCamera);
        _initialized = true;
    }
}
