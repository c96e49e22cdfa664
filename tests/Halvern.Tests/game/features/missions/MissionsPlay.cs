using Halvern.AppManagers;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>The started game at the levels that open the missions, with the remote switch of the mini missions as asked.</summary>
internal static class MissionsPlay
{
    /// <summary>The levels gained at which the authored missions centre opens (the mini missions open before).</summary>
    public const int CENTRE_LEVELS = 5;

    /// <summary>Starts the game on a fresh folder with <paramref name="levels"/> gained stored; <paramref name="prepare"/> writes more stored keys first.</summary>
    public static MapDriver Launch(TestHost t, bool miniMissions, int levels = CENTRE_LEVELS, Action<TestHost>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.Settings.SetInt(nameof(MData.TotalLevelsGained), levels);
        if (miniMissions)
        {
            t.Services.RemoteConfig.ServedValues["IsMiniMissionsEnabled"] = true;
        }

        prepare?.Invoke(t);
        var map = new MapDriver(t).Launch();
        var hub = Managers.Resolve<MMissions>()!;
        t.RunUntil(() => (levels < CENTRE_LEVELS || hub.IsMissionsCenterInitialized.Value) && (!miniMissions || hub.MiniMissionSlots?.Handler(0) != null), maxSeconds: 5);
        return map;
    }
}
