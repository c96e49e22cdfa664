/*
 * Checks when a lost connection stops the game behind a blocking popup, and how the separate
 * loading popup animates and closes. The block takes effect only in a run after the one that
 * completed the upgrade tutorial, so ArmedRun plays a first run, sets the flag, quits and restarts
 * on the same host. The tests then switch Device.IsInternetReachable and watch two effects
 * together: the popup's visibility and GameTime.TimeScale, which is 0 while it blocks.
 */
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>The no-connection block on the started game, and the loading block for flows that wait on the network.</summary>
public class NoConnectionBlockTests
{
    [Fact]
    public void A_player_who_finishes_the_upgrade_tutorial_during_a_run_is_blocked_only_from_the_next_run()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        Data().UpgradeTutorialCompleted.Value = true;
        // Three seconds offline are more than the second run needs to block, so waiting longer
        // would not explain the absence here.
        t.Device.IsInternetReachable = false;
        t.Run(3);
        Assert.False(Blocking());
        Assert.Equal(1f, GameTime.TimeScale);

        // The network returns before the quit, so a block in the second run can come only from the
        // later loss.
        t.Device.IsInternetReachable = true;
        t.Host.Quit();
        t.Restart();
        new MapDriver(t).Launch();
        t.Run(1.5);
        Assert.False(Blocking());
        t.Device.IsInternetReachable = false;
        t.Run(1);
        Assert.True(Block().IsOpen.Value);
        Assert.Equal(0f, GameTime.TimeScale);

        t.Device.IsInternetReachable = true;
        // Two steps restore the time scale; the popup needs longer, because it still has to close.
        t.Step(2);
        Assert.Equal(1f, GameTime.TimeScale);
        t.Run(1);
        Assert.False(Blocking());
    }

    [Fact]
    public void Offline_before_the_launch_shows_nothing_until_a_second_after_it_then_ad_removal_lifts_the_block_for_good()
    {
        using var t = ArmedRun(online: false);
        Assert.False(Blocking());
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 15);
        // Half a second after the launch step nothing shows, and at 1.5 seconds the block is up,
        // which brackets the one-second delay.
        t.Run(0.5);
        Assert.False(Blocking());
        t.Run(1);
        Assert.True(Block().IsOpen.Value);
        Assert.Equal(0f, GameTime.TimeScale);

        Data().NoAdsPurchased.Value = true;
        // No step runs between the purchase and this check: time resumes at once, and only the
        // closing takes a while.
        Assert.Equal(1f, GameTime.TimeScale);
        t.Run(1);
        Assert.False(Blocking());
        // A second loss of the network shows that the purchase did more than close the popup once.
        t.Device.IsInternetReachable = true;
        t.Step(2);
        t.Device.IsInternetReachable = false;
        t.Run(2);
        Assert.False(Blocking());
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void With_the_debug_switch_set_going_offline_never_blocks()
    {
        var library = ConfigLibrary.Load();
        // Only the second run receives this library; the first one in ArmedRun launches without
        // it.
        library.Get<DevConfig>().DisableNoConnectionBlock = true;
        using var t = ArmedRun(online: true, library);
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 15);
        t.Device.IsInternetReachable = false;
        t.Run(3);
        Assert.False(Blocking());
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void The_loading_text_grows_a_dot_every_0_3_seconds_also_while_time_stands_still_and_a_problem_shows_before_it_closes()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        // A text driven by game time would now stay at its first value.
        GameTime.TimeScale = 0f;
        UIM.ShowPanel<UIPConnectionProblemBlock>(withAnimation: false).RunParallel();
        t.Step();
        var block = UIM.ResolveUIEntity<UIPConnectionProblemBlock>()!;
        string[] seen = new string[5];
        for (var i = 0; i < seen.Length; i++)
        {
            // Each sample is read before the wait, at about 0, 0.3, 0.6, 0.9 and 1.2 seconds, so
            // the fifth shows the wrap from three dots to none.
            seen[i] = block.loadText!.Text;
            t.Run(0.3, dt: 0.01f);
        }

        Assert.Equal(["LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING"], seen);
        Assert.True(block.loadingPanel!.ActiveSelf);
        block.Close(connectProblem: true);
        Assert.True(block.connectionProblemPanel!.ActiveSelf);
        Assert.False(block.loadingPanel.ActiveSelf);
        // The problem panel stays up past 1.4 seconds after Close and is gone by 1.9.
        t.Run(1.4);
        Assert.True(block.IsOpen.Value);
        t.Run(0.5);
        Assert.False(block.IsAtLeastPartiallyOpen.Value);
        // The time scale is static and would otherwise carry over into later tests.
        GameTime.TimeScale = 1f;
    }

    /// <summary>A second run of a player who finished the upgrade tutorial in the first, started on or off line.</summary>
    private static TestHost ArmedRun(bool online, ConfigLibrary? library = null)
    {
        var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        Data().UpgradeTutorialCompleted.Value = true;
        t.Host.Quit();
        t.Restart();
        t.Device.IsInternetReachable = online;
        // The launch is only started here, so the caller must run to the step it needs; it also
        // disposes the host.
        GameBootstrap.Start(t.Host, library ?? ConfigLibrary.Load());
        return t;
    }

    private static MData Data() => Managers.Resolve<MData>()!;

    private static UIPNoConnectionBlock Block() => UIM.ResolveUIEntity<UIPNoConnectionBlock>()!;

    /// <summary>
    /// A popup that does not exist yet counts as not blocking, while one still closing counts as
    /// blocking.
    /// </summary>
    private static bool Blocking() => UIM.ResolveUIEntity<UIPNoConnectionBlock>()?.IsAtLeastPartiallyOpen.Value == true;
}
