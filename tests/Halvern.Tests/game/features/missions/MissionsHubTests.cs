/*
 * Checks the missions hub against a bare economy scene and against the whole started game. Level
 * gains are written to the data and observed through a probe on the hub, through the run
 * identifier, or through the commits of the fake saved-game store. Each test owns its host, so the
 * static identifier is compared across two hosts living one after the other.
 */
using System.Text;
using Engine;
using Halvern.AppManagers;
using Halvern.Tests.Game.State;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>The hub's own command and its place in the started game.</summary>
public sealed class MissionsHubTests
{
    [Fact]
    public void Levels_gained_fire_once_per_change_after_start_up_not_for_the_stored_value()
    {
        using var host = new TestHost();
        // The 4 is stored before the scene is built, so it is the value the data starts with, not
        // a change.
        host.Settings.SetInt(nameof(MData.TotalLevelsGained), 4);
        var scene = new EconomyScene(host);
        var probe = scene.Missions;
        Assert.Equal(0, probe.LevelsGained);

        scene.Data.TotalLevelsGained.Value = 5;
        // Writing 5 again is no change, so the count stays at 1.
        scene.Data.TotalLevelsGained.Value = 5;
        Assert.Equal(1, probe.LevelsGained);
        scene.Data.TotalLevelsGained.Value = 6;

        Assert.Equal(2, probe.LevelsGained);
    }

    [Fact]
    public void The_run_has_one_identifier_until_the_host_ends()
    {
        // Kept outside both hosts so that the second run can be compared with the first.
        string first;
        using (new TestHost())
        {
            first = MMissions.CurrentAppSessionId;
            Assert.Equal(first, MMissions.CurrentAppSessionId);
        }

        using (new TestHost())
        {
            Assert.Matches("^[0-9a-f]{32}$", MMissions.CurrentAppSessionId);
            Assert.NotEqual(first, MMissions.CurrentAppSessionId);
        }
    }

    [Fact]
    public void A_level_gained_in_the_started_game_saves_the_cloud_copy_one_frame_later()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var play = Managers.Resolve<MPlayServices>()!;
        t.RunUntil(() => play.IsAuthenticated.Value, maxSeconds: 5);
        var store = t.Services.GamesServices.SavedGameStore;
        var commits = store.Commits;
        var meta = Managers.Resolve<MMeta>()!;
        var levels = map.Data.TotalLevelsGained.Value;

        // One point more than the level needs, so the gain is certain.
        meta.AddExpRaw(meta.CCPointsToCompleteLevel + 1);
        t.RunUntil(() => map.Data.TotalLevelsGained.Value > levels, maxSeconds: 1);
        t.RunUntil(() => store.Commits > commits, maxSeconds: 2);

        Assert.Equal(commits + 1, store.Commits);
        Assert.Contains($"\"TotalLevelsGained\":{levels + 1}", Encoding.UTF8.GetString(store.Data(MPlayServices.CLOUD_SAVE_FILENAME)!), StringComparison.Ordinal);
    }
}
