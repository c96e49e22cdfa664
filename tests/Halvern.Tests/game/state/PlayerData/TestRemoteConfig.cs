/*
 * Lets a test choose when remote configuration finishes: Finish stores the results before raising
 * the flag, so early and late subscribers alike get one signal with the values in place.
 */
using R3;

namespace Halvern.Tests.Game.State.PlayerData;

internal sealed class TestRemoteConfig : IRemoteConfigSource
{
    private readonly ReactiveProperty<bool> _initialized = new(false);

    public Observable<Unit> RemoteDataInitialized => _initialized.Where(static done => done).Take(1).Select(static _ => Unit.Default);

    public bool IsRemoteDataLoaded { get; set; }

    public string ABGroup { get; set; } = string.Empty;

    public void Finish(bool loaded, string group)
    {
        IsRemoteDataLoaded = loaded;
        ABGroup = group;
        _initialized.Value = true;
    }
}
