using Engine;
using Halvern.AppManagers;
using R3;

namespace Halvern.Configs;

/// <summary>
/// Counts runs of the game: a handler made in a run not counted yet counts it, once; nothing else
/// moves it, so within a run it changes only when a handler is made again.
/// </summary>
public sealed class LoginMission : FixedCountMissionBase
{
    public const string SESSION_KEY_SUFFIX = "_session";

    public override MissionType Type => MissionType.Login;

    public override Observable<Unit> GetProgressObservable(MMissions missions) => Observable.Empty<Unit>();

    public override MissionHandler CreateHandler(string prefsKey)
    {
        ArgumentNullException.ThrowIfNull(prefsKey);
        var store = GameHost.Require.Settings;
        var sessionKey = prefsKey + SESSION_KEY_SUFFIX;
        var count = store.GetInt(prefsKey);
        var counted = store.HasKey(prefsKey) && store.GetString(sessionKey) == MMissions.CurrentAppSessionId;
        if (!counted && count < _targetCount)
        {
            store.SetInt(prefsKey, count + 1);
            store.SetString(sessionKey, MMissions.CurrentAppSessionId);
        }

        return CountingHandler(prefsKey, Observable.Empty<Unit>());
    }
}
