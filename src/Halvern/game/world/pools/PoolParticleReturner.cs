using Engine.Rendering;
using Engine.Scenes;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;

namespace Halvern.Utilities;

/// <summary>Returns a particle effect to the main pool once it has played (or after a set time).</summary>
public sealed class PoolParticleReturner : Behaviour
{
    public ParticleEmitter? _particleSystem;
    public bool _overrideReturnTime;
    public float _returnTime;
    public MPool? _mPool;

    private IDisposable? _returning;

    /// <summary>Seconds from an enabling to the return: the effect's duration and its longest particle life.</summary>
    public float ReturnDelay => _overrideReturnTime || _particleSystem == null ? _returnTime : _particleSystem.Duration + _particleSystem.StartLifetimeMax;

    protected override void OnCreated() => _particleSystem ??= GetComponent<ParticleEmitter>();

    protected override void OnStarted()
    {
        if (_mPool == null)
        {
            ResolvePool().RunParallel();
        }
    }

    protected override void OnEnabled() => _returning = CorCol.DelayAction(ReturnDelay, Return).RunOn(this);

    protected override void OnDisabled()
    {
        _returning?.Dispose();
        _returning = null;
    }

    private void Return() => _mPool?.Despawn(Transform);

    private async Task ResolvePool() => _mPool ??= await Managers.ResolveAsync<MPool>();
}
