using Engine.Ecs;
using Engine.Timing;
using Halvern.Systems;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Hosts the vehicle world: the dense entity world in which vehicles, city circles and road lanes live,
/// with a group of simulation systems run every frame and a group of drawing systems run late in it.
/// </summary>
public sealed class MVehicleWorld : Manager<MVehicleWorld>
{
    /// <summary>Initial capacity of every part of the world.</summary>
    public int CacheSize = 1024;

    public LSIncomeText? _sIncomeText;
    public LSCityView? _sCityView;
    public LSRoadView? _sRoadView;
    public LSVehicleView? _sVehicleView;

    private EntityWorld? _world;
    private SystemGroup? _updateSystems;
    private SystemGroup? _lateUpdateSystems;

    /// <summary>The world; null before the manager has initialised and after it is switched off.</summary>
    public EntityWorld? World => _world;

    protected override Task ManagerInitialization()
    {
        _world = new EntityWorld(EntityWorldCapacities.Uniform(CacheSize));

        // Turn-around waits, then movement and arrivals, then the popups those arrivals spawned.
        _updateSystems = new SystemGroup(_world);
        _updateSystems.Add(new LSVehicleDelay());
        _updateSystems.Add(new LSVehicleMovement());
        AddIfSet(_updateSystems, _sIncomeText);
        _updateSystems.Init();
        _lateUpdateSystems = new SystemGroup(_world);
        AddIfSet(_lateUpdateSystems, _sCityView);
        AddIfSet(_lateUpdateSystems, _sRoadView);
        AddIfSet(_lateUpdateSystems, _sVehicleView);
        _lateUpdateSystems.Init();

        Observable.EveryUpdate().Subscribe(this, static (_, m) => m._updateSystems?.Run()).AddTo(LifetimeDisposables);
        Observable.EveryUpdate(LoopTiming.LateUpdate).Subscribe(this, static (_, m) => m._lateUpdateSystems?.Run()).AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    protected override void OnManagerDisable()
    {
        _updateSystems?.Destroy();
        _updateSystems = null;
        _lateUpdateSystems?.Destroy();
        _lateUpdateSystems = null;
        _world?.Destroy();
        _world = null;
    }

    private static void AddIfSet(SystemGroup group, IEntitySystem? system)
    {
        if (system != null)
        {
            group.Add(system);
        }
    }
}
