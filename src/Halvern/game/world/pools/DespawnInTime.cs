using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.Utilities;

/// <summary>Returns its object to the main pool a fixed time after each enabling; disabling stops the timer.</summary>
public sealed class DespawnInTime : MBWithLog
{
    /// <summary>Seconds of scaled time.</summary>
    public float _despawnTime = 1f;

    private readonly SerialDisposable _timerDisposable = new();

    protected override void OnEnabled() =>
        _timerDisposable.Disposable = Observable.Timer(TimeSpan.FromSeconds(_despawnTime)).Subscribe(this, static (_, c) => c.Return());

    protected override void OnDisabled() => _timerDisposable.Disposable = null;

    private void Return() => Managers.Resolve<MPool>()?.Despawn(SceneObject);
}
