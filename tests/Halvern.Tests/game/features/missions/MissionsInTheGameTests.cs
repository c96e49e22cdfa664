using Halvern.AppManagers;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>The missions in the started game.</summary>
public sealed class MissionsInTheGameTests
{
    [Fact]
    public void With_the_remote_switch_off_no_mini_mission_is_drawn_whatever_the_level()
    {
        using var t = new TestHost(fakeServices: true);
        MissionsPlay.Launch(t, miniMissions: false, levels: 30);
        t.Run(1);

        Assert.Null(Managers.Resolve<MMissions>()!.MiniMissionSlots);
        Assert.False(t.Settings.HasKey("MiniMissionIndex[0]"));
    }

    [Fact]
    public void Steady_frames_with_the_missions_loaded_and_the_centre_open_allocate_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        MissionsPlay.Launch(t, miniMissions: true);
        UIM.ShowPanel<UIPMissionsCenter>(false).Wait(0);
        t.Run(3);
        Assert.True(UIM.ResolveUIEntity<UIPMissionsCenter>()!.IsOpen.Value);
        Assert.True(UIM.ResolveUIEntity<UIPMiniMissions>()!.IsOpen.Value);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
