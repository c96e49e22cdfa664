/*
 * Checks the gameplay clock: a static time scale made of multipliers that run out, a pause that
 * sets it to 0, and waits counted in that time. Spawn creates the MGameplayTime component with a
 * chosen easing time, and Seconds moves the host on in 0.02 s frames. The tests read the static
 * TimeScale and DeltaTime, usually after a few frames, since changes may only show once the
 * component has updated. One further test covers the starting value of the game mode.
 */
using Engine.Animation;
using Engine.Scenes;
using Engine.Timing;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.World;

public class GameplayTimeTests
{
    /// <summary>
    /// Also the expected FixedDeltaTime at a scale of 1.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void The_scale_is_zero_before_initialisation_and_one_after()
    {
        using var t = new TestHost();
        var o = new SceneObject("time");
        // The object is inactive while the component is added, so its initialisation waits until
        // SetActive(true) and the scale can be read before it.
        o.SetActive(false);
        var time = o.AddComponent<MGameplayTime>();
        t.Step();
        Assert.Equal(0f, MGameplayTime.DeltaTime);
        Assert.Equal(0f, MGameplayTime.FixedDeltaTime);

        o.SetActive(true);
        t.Step();
        Assert.Equal(GameTime.UnscaledDeltaTime, MGameplayTime.DeltaTime);
        Assert.Equal(Step, MGameplayTime.FixedDeltaTime, 5);
        Assert.NotNull(time);
    }

    [Fact]
    public void Multipliers_multiply_and_ease_back_over_the_expiry_phase()
    {
        using var t = new TestHost();
        var time = Spawn(expire: 1f);
        time.SpeedUpForFixedTime(3, 2);
        time.SpeedUpForFixedTime(1.5f, 10);
        t.Step(3);
        // Different factors have separate entries that multiply: 3 * 1.5 = 4.5.
        Assert.Equal(4.5f, MGameplayTime.TimeScale, 4);

        // 3 for 2 s, then 1 s easing (linear here) to 1, then gone.
        Seconds(t, 2.5f);
        // About half of the easing has passed, so the factor 3 stands near 2 and the product near
        // 2 * 1.5 = 3; the range leaves 5 % either way for the frames.
        Assert.InRange(MGameplayTime.TimeScale, 1.5f * 1.9f, 1.5f * 2.1f);
        Seconds(t, 1f);
        Assert.Equal(1.5f, MGameplayTime.TimeScale, 4);
    }

    [Fact]
    public void A_speed_up_only_ever_lengthens_an_entry_and_restores_its_full_factor()
    {
        using var t = new TestHost();
        var time = Spawn(expire: 1f);
        var fired = 0;
        using var _ = time.SpeedUpActivated.Subscribe(_ => fired++);
        time.SpeedUpForFixedTime(3, 20);
        Seconds(t, 1f);
        // At this point 19 s of the entry remain, so a request for 10 s must not shorten it.
        time.SpeedUpForFixedTime(3, 10);
        // This makes 20.5 s since the first request: 20 s at full strength and half of the 1 s
        // easing. Had the 10 s request replaced the entry, it would have been gone by 12 s.
        Seconds(t, 19.5f);

        // The shorter request left the entry alone: 0.5 s before its end it is easing out, not gone.
        Assert.True(MGameplayTime.TimeScale > 1f && MGameplayTime.TimeScale < 3f);
        // A request during the easing brings the entry back to its full factor instead of starting
        // from the eased value.
        time.SpeedUpForFixedTime(3, 10);
        t.Step(2);
        Assert.Equal(3f, MGameplayTime.TimeScale, 4);
        // SpeedUpActivated fires for each of the three requests, even the one that changed
        // nothing.
        Assert.Equal(3, fired);
    }

    [Fact]
    public void Removing_and_reapplying_leaves_the_new_duration_and_removing_nothing_is_harmless()
    {
        using var t = new TestHost();
        var time = Spawn(expire: 0f);
        time.RemoveMultiplier(2);
        time.SpeedUpForFixedTime(2, 50);
        Seconds(t, 10f);
        time.RemoveMultiplier(2);
        // About 40 s were left when the factor was removed. The new entry must last its own 3 s,
        // so it still holds at 2.9 s and is gone at 3.1 s.
        time.SpeedUpForFixedTime(2, 3);
        Seconds(t, 2.9f);
        Assert.Equal(2f, MGameplayTime.TimeScale, 4);
        Seconds(t, 0.2f);
        Assert.Equal(1f, MGameplayTime.TimeScale, 4);
    }

    [Fact]
    public void Pausing_stops_the_world_while_multipliers_keep_counting_down()
    {
        using var t = new TestHost();
        var time = Spawn(expire: 0f);
        time.SpeedUpForFixedTime(2, 1);
        t.Step(2);
        time.PauseTime();
        t.Step(2);
        Assert.Equal(0f, MGameplayTime.TimeScale);
        Assert.Equal(0f, MGameplayTime.DeltaTime);
        // The 1 s multiplier runs out during these 2 s of pause. If the pause froze it, the scale
        // after resuming would be 2.
        Seconds(t, 2f);
        time.ResumeTime();
        t.Step(2);
        Assert.Equal(1f, MGameplayTime.TimeScale);
    }

    [Fact]
    public void Entering_or_leaving_a_continent_drops_every_multiplier()
    {
        using var t = new TestHost();
        var time = Spawn(expire: 1f);
        time.SpeedUpForFixedTime(2, 100);
        t.Step(2);
        Events.ContinentGameplayStarted.Execute(Unit.Default);
        // No frame passes before this check, so the event itself must reset the scale.
        Assert.Equal(1f, MGameplayTime.TimeScale);
        time.SpeedUpForFixedTime(4, 100);
        time.PauseTime();
        Events.ContinentGameplayFinished.Execute(Unit.Default);
        t.Step(2);
        // Leaving the continent also ends the pause; otherwise the scale would be 0 here.
        Assert.Equal(1f, MGameplayTime.TimeScale);
    }

    [Fact]
    public void Waiting_in_gameplay_time_never_ends_while_the_world_stands_still()
    {
        using var t = new TestHost();
        var time = Spawn(expire: 0f);
        t.Step();
        time.PauseTime();
        t.Step();
        var wait = MGameplayTime.DelayInGameplayTime(0.5f);
        // 200 frames are far more than the wait needs at normal speed, so a wait counted in real
        // time would end inside this loop.
        for (var i = 0; i < 200; i++)
        {
            Assert.True(wait.MoveNext());
            t.Step();
        }

        time.ResumeTime();
        t.Step(2);
        var frames = 0;
        while (wait.MoveNext())
        {
            frames++;
            t.Step();
        }

        // One MoveNext per frame for 0.5 s at 60 frames a second gives 30, with one frame of
        // tolerance on either side.
        Assert.InRange(frames, 29, 31);
    }

    [Fact]
    public void The_game_mode_starts_at_none()
    {
        using var t = new TestHost();
        var mode = new SceneObject("mode").AddComponent<MGameMode>();
        Assert.Equal(GameMode.None, mode.CurrentGameMode.Value);
        // Adding the component is enough to register it with Managers.
        Assert.Same(mode, Managers.Resolve<MGameMode>());
    }

    private static MGameplayTime Spawn(float expire)
    {
        var o = new SceneObject("time");
        // The object stays inactive until the duration and curve are set, so the component
        // initialises with them in place. An expire of 0 means that a multiplier ends without
        // easing.
        o.SetActive(false);
        var time = o.AddComponent<MGameplayTime>();
        time.ExpireDuration = expire;
        time.MultiplierExpireCurve = AnimationCurve.Linear(0, 0, 1, 1);
        o.SetActive(true);
        return time;
    }

    /// <summary>
    /// The frame count is rounded because a float division may fall just short of a whole number; a
    /// plain cast would then drop a frame. For 2.5 s it gives 125 frames.
    /// </summary>
    private static void Seconds(TestHost t, float seconds) => t.Step((int)Math.Round(seconds / Step), Step);
}
