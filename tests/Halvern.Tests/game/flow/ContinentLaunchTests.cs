/*
 * Runs the game's launch operations on a started game and checks how a continent comes into play:
 * the order of the launch steps, the wait for the ad service, the camera's move and the
 * continent's saved record. MapDriver performs the first launch; the tests then run a further
 * operation with RunParallel, which does not block, and step the host until its effects appear.
 * CurrentContinent announces a launch to the tests, and Skip(1) drops the value it hands out on
 * subscribing. Because that first launch also reports its gameplay step, the second launch is
 * awaited with a count of 2.
 */
using System.Numerics;
using Engine;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Components;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Tests.Game.Flow;

public sealed class ContinentLaunchTests
{
    [Fact]
    public void The_continent_starts_before_the_game_is_fully_launched_and_the_launch_waits_for_the_ad_service_only_until_it_has_started()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var steps = t.Steps;
        Assert.True(steps.IndexOf("10_continent_gameplay_started") < steps.IndexOf("12_game_fully_launched"));

        // A second launch with the service started goes on from the empty window in the same frame.
        var other = Other(map.Continent);
        var manager = Managers.Resolve<UIManager>()!;
        int? emptyShown = null;
        int? launched = null;
        using var shown = manager.UiEntityShowEnd.Where(static e => e is UIWEmptyLoading).Subscribe(_ => emptyShown = GameTime.FrameCount);
        using var chosen = Managers.Resolve<MMeta>()!.CurrentContinent.Skip(1).Subscribe(_ => launched = GameTime.FrameCount);
        map.Data.LastSelectedContinent.Value = other.UniqueID;
        // Cleared after the selection changes, so that the frame recorded next belongs to the
        // operation started below.
        launched = null;
        Operations.Run<OnGameLaunchOperation>().RunParallel();
        t.RunUntil(() => launched != null, maxSeconds: 3);
        // The announcement must come exactly one frame after the empty window's show has ended. If
        // that show was not seen, emptyShown is null and the comparison is false.
        Assert.True(emptyShown + 1 == launched, $"{emptyShown} {launched}");

        // Without it, the launch waits at the empty window until it starts.
        MAds.MediationSdkInitialised.Value = false;
        // Picks a continent other than the one the map is on by now, since the launch above has
        // already moved it.
        map.Data.LastSelectedContinent.Value = map.Continent.UniqueID == other.UniqueID ? Other(other).UniqueID : other.UniqueID;
        launched = null;
        emptyShown = null;
        Operations.Run<OnGameLaunchOperation>().RunParallel();
        t.RunUntil(() => emptyShown != null, maxSeconds: 3);
        // Two seconds at the empty window would be ample for a launch that did not wait; a single
        // step is enough once the service reports its start.
        t.Run(2);
        Assert.Null(launched);
        MAds.MediationSdkInitialised.Value = true;
        t.Step();
        Assert.NotNull(launched);
    }

    [Theory]
    [InlineData(true, 3.5)]
    [InlineData(false, 0.1)]
    public void A_flight_brings_the_gameplay_window_late_and_the_new_zoom_limits_only_when_the_camera_arrives(bool fly, double moveSeconds)
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var from = map.Continent;
        var to = Other(from);
        // If both continents had the same limits, the comparison in the loop below could not tell
        // old from new.
        Assert.NotEqual(from.MinMaxZoomSize, to.MinMaxZoomSize);
        var window = Managers.Resolve<UIManager>()!.ResolveUIEntity<UIWGameplay>()!;
        // The gameplay window has to be fully gone first, or its later opening could not be timed.
        UIM.ShowWindow<UIWEmptyLoading>().RunParallel();
        t.RunUntil(() => !window.IsAtLeastPartiallyOpen.Value, maxSeconds: 2);

        Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(to, fly)).RunParallel();
        RunUntilLaunched(t, 2);
        var start = GameTime.Time;
        Assert.True(map.Camera.CameraIsMoved);
        double? arrived = null;
        // Watches 1.5 seconds frame by frame: longer than the one-second cross-fade, shorter than
        // the 3.5-second flight. The limits must change in the very frame in which the camera is
        // first seen at rest, so on a flight they stay old throughout.
        for (var elapsed = 0.0; elapsed < 1.5; elapsed = GameTime.Time - start)
        {
            arrived ??= map.Camera.CameraIsMoved ? null : GameTime.Time - start;
            Assert.Equal(arrived != null, map.Camera.MinMaxZoomSize == to.MinMaxZoomSize);
            t.Step();
        }

        // The plain cross-fade lasts a second; the delayed one opens the window near the end of the flight.
        Assert.Equal(!fly, window.IsOpen.Value);
        t.RunUntil(() => !map.Camera.CameraIsMoved, maxSeconds: 3);
        // Takes effect for the flight; the short move has already recorded its arrival in the
        // loop.
        arrived ??= GameTime.Time - start;
        Assert.InRange(arrived.Value, moveSeconds - 0.05, moveSeconds + 0.05);
        t.Run(0.5);
        Assert.True(window.IsOpen.Value);
        Assert.Equal(to.MinMaxZoomSize, map.Camera.MinMaxZoomSize);
        Assert.Equal(to.CameraBoundsRect, map.Camera.CameraBoundsRect);
    }

    [Fact]
    public void A_record_whose_last_unlocked_area_is_not_on_the_continent_sends_the_camera_to_the_origin()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        map.Data.CCData.LastUnlockedArea = 9999;
        // The launch reads the record from storage again, so an unsaved area number would be lost.
        map.Data.SaveContinentData();

        Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(map.Continent, false)).RunParallel();
        // The camera is at rest before the launch too, so waiting for the error first keeps the
        // next wait from ending at once.
        t.RunUntil(() => Array.IndexOf(t.Messages(LogLevel.Error), "Couldn't find last unlocked area") >= 0, maxSeconds: 2);
        t.RunUntil(() => !map.Camera.CameraIsMoved, maxSeconds: 2);

        var p = map.Camera.CamTrans.Position;
        Assert.Equal(Vector2.Zero, new Vector2(p.X, p.Y));
        Assert.Equal(GameMode.ContinentGameplay, Managers.Resolve<MGameMode>()!.CurrentGameMode.Value);
    }

    [Fact]
    public void A_continent_is_marked_as_launched_at_its_first_launch_and_stays_marked_after_a_restart()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var other = Other(map.Continent);
        Assert.True(map.Data.CCData.WasLaunchedBefore);
        bool? markedAtLoad = null;
        // The flag is read in a posted callback rather than inside the announcement, and ??= keeps
        // the first reading. It must be false there and true once the launch is reported, which
        // places the marking between the two.
        using var watch = Managers.Resolve<MMeta>()!.CurrentContinent.Skip(1).Subscribe(_ => LoopTiming.Post(() => markedAtLoad ??= map.Data.CCData.WasLaunchedBefore));

        Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(other, true)).RunParallel();
        RunUntilLaunched(t, 2);
        Assert.True(markedAtLoad == false, $"marked {markedAtLoad}");
        Assert.True(map.Data.CCData.WasLaunchedBefore);
        // The flight outlasts the launch report, so the camera is left to land before the record
        // is saved and the game restarted.
        t.RunUntil(() => !map.Camera.CameraIsMoved, maxSeconds: 5);
        map.Data.SaveContinentData();
        t.Settings.Save();
        t.Restart();

        // The restart begins a new game, so a new driver is needed to reach its map and data.
        map = new MapDriver(t).Launch();
        Assert.Equal(other.UniqueID, map.Continent.UniqueID);
        Assert.True(map.Data.CCData.WasLaunchedBefore);
    }

    [Fact]
    public void Relaunching_the_current_continent_announces_it_again_reloads_its_record_and_reapplies_every_state()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var current = map.Continent;
        var other = Other(current);
        var record = map.Data.CCData;
        var announced = 0;
        using var watch = Managers.Resolve<MMeta>()!.CurrentContinent.Skip(1).Subscribe(_ => announced++);
        // Puts the other continent in a state it should not keep; its return to Inactive shows
        // that states are applied even when the current continent stays the same.
        other.State.Value = ContinentState.Preview;

        Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(current, false)).RunParallel();
        RunUntilLaunched(t, 2);

        Assert.Equal(1, announced);
        Assert.NotSame(record, map.Data.CCData);
        Assert.Equal(ContinentState.Active, current.State.Value);
        Assert.Equal(ContinentState.Inactive, other.State.Value);
    }

    /// <summary>Steps until the continent launch has been reported <paramref name="times"/> times in all.</summary>
    private static void RunUntilLaunched(TestHost t, int times) =>
        t.RunUntil(() => t.Steps.Count(static s => s == "10_continent_gameplay_started") == times, maxSeconds: 2);

    /// <summary>
    /// Answers the first playable continent that is not the given instance. It throws when there is
    /// none, so a test cannot go on with the same continent by mistake.
    /// </summary>
    private static CContinent Other(CContinent current)
    {
        foreach (var c in CContinent.GetAllComponents())
        {
            if (!ReferenceEquals(c, current) && !c.ComingSoon)
            {
                return c;
            }
        }

        throw new InvalidOperationException("The game has a single playable continent.");
    }
}
