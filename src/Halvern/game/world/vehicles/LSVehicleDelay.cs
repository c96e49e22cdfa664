/*
 * Holds vehicles at the far city by means of the LCVehicleDelay record that LSVehicleMovement adds
 * when the outward leg ends. While the record exists the vehicle is outside the moving filter;
 * deleting it here is what starts the back leg.
 */
using Engine.Ecs;
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;

namespace Halvern.Systems;

/// <summary>
/// Counts down the waits at the far city in gameplay time (also while an ad plays). A plane also waits
/// for the visited capital's plane slot, and takes it when it leaves.
/// </summary>
public sealed class LSVehicleDelay : IEntitySystem
{
    private EntityFilter? _waiting;
    private ComponentPool<LCVehicleDelay>? _delays;
    private MMeta? _mMeta;

    public void Init(SystemGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        _delays = group.World.GetPool<LCVehicleDelay>();
        _waiting = group.World.Filter<LCVehicleDelay>().BuildPacked();
        Initialize().RunParallel();
    }

    public void Run(SystemGroup group)
    {
        if (_mMeta == null)
        {
            return;
        }

        var dt = MGameplayTime.DeltaTime;
        var pool = _delays!;
        using var walk = _waiting!.Walk();
        var entities = walk.Entities;
        var delays = walk.Of(pool);
        for (var i = 0; i < entities.Length; i++)
        {
            ref var delay = ref delays[i];
            delay.TimePassed += dt;
            if (delay.TimePassed < delay.Delay || entities[i] < 0)
            {
                continue;
            }

            var capital = delay.WaitForPlaneCooldownCity;
            // Road vehicles have no city set here, so they leave as soon as their own delay is
            // over, as does a plane whose capital is gone.
            if (!capital.IsAlive())
            {
                pool.Delete(entities[i]);
            }
            else if (capital!.PlaneDelayTimer >= capital.PlaneDelay)
            {
                // Resetting the timer takes the slot: of two planes waiting for one capital, the
                // first leaves and the second then finds 0 against the new delay. ESPlaneSpawn
                // advances this timer and stops during an ad.
                capital.PlaneDelayTimer = 0f;
                capital.PlaneDelay = _mMeta.GetPlaneSendDelay();
                pool.Delete(entities[i]);
            }
        }
    }

    private async Task Initialize() => _mMeta = await Managers.ResolveAsync<MMeta>();
}
