/*
 * Pins down in which frame, and with which values, the CorCol routines report, complete and end. A
 * test creates a TestHost, starts routines with ToObservable().Subscribe() or RunOn, and then
 * drives the clocks with t.Step(count, seconds). Starting a routine runs its first step at once
 * with the current frame's delta, so tests that need a full first step advance one frame
 * beforehand. Recorder stores each reported value with its frame number, and Starter launches a
 * routine from inside its update hook.
 */
using System.Collections;
using Engine.Animation;
using Engine.Scenes;
using Engine.Timing;
using Orlick.Utilities;
using R3;

namespace Halvern.Tests.Framework.Core.Utilities;

public class CorColTests
{
    /// <summary>
    /// A power of two, so sums such as 0.25 and 0.375 are exact in binary and can be compared
    /// without rounding.
    /// </summary>
    private const float Frame = 0.125f;

    [Theory]
    [InlineData(TimeScaleType.NORMAL)]
    [InlineData(TimeScaleType.UNSCALED)]
    [InlineData(TimeScaleType.FIXED)]
    [InlineData(TimeScaleType.FIXED_UNSCALED)]
    public void Every_routine_steps_once_per_step_in_every_time_scale(TimeScaleType scale)
    {
        // One physics step per frame, so every clock adds 0.125 per step.
        using var t = new TestHost(fixedDeltaTime: Frame);
        // Gives every clock a delta of 0.125 before the routines start; the first report is then
        // 0.125 / 0.5 = 0.25.
        t.Step(1, Frame);
        var r = new Recorder();
        var curved = new Recorder();
        var ends = new List<(string, int)>();
        using var lerp = CorCol.LerpValue01(0.5f, scale, r.Report, r.Complete).ToObservable().Subscribe(_ => r.Emitted++, _ => r.Ended++);
        // The curve runs from 0 to 2, so its stepping reports are twice the plain progress.
        using var curve = CorCol.LerpValue01(0.5f, AnimationCurve.Linear(0, 0, 1, 2), scale, curved.Report, curved.Complete).ToObservable().Subscribe();
        using var action = CorCol.DelayAction(0.5f, scale, () => ends.Add(("action", GameTime.FrameCount))).ToObservable().Subscribe();
        using var delay = CorCol.Delay(0.25f, scale).ToObservable().Subscribe(_ => ends.Add(("delay", GameTime.FrameCount)));

        // This report was made inside Subscribe, still in frame 1.
        Assert.Equal([(1, 0.25f)], r.Reports);
        t.Step(3, Frame);
        Assert.Equal([(1, 0.25f), (2, 0.5f), (3, 0.75f), (4, 1f)], r.Reports);
        Assert.Equal([0.5f, 1f, 1.5f, 2f], curved.Values.Select(v => MathF.Round(v, 4)));
        // Progress reached 1 in frame 4, but completion takes one more step, which first reports 1
        // again.
        Assert.Equal(0, r.Completions + curved.Completions);
        t.Step(1, Frame);
        Assert.Equal((5, 1f), r.Reports[^1]);
        // The final report is a literal 1, although this curve ends at 2.
        Assert.Equal(1f, curved.Values[^1]);
        Assert.Equal((1, 1, 1, 1), (r.Completions, curved.Completions, r.Emitted, r.Ended));
        // The 0.25 delay counts 0.125 in frame 1 and 0.25 in frame 2, then ends in frame 3. The
        // 0.5 action is full in frame 4 and runs in frame 5.
        Assert.Equal([("delay", 3), ("action", 5)], ends);
        t.Step(3, Frame);
        // Further steps must add nothing once the routine has ended.
        Assert.Equal(5, r.Reports.Count);
    }

    [Fact]
    public void The_progress_is_not_clamped_before_the_final_report()
    {
        using var t = new TestHost();
        t.Step(1, Frame);
        var r = new Recorder();
        using var run = CorCol.LerpValue01(0.3f, r.Report, r.Complete).ToObservable().Subscribe();
        t.Step(3, Frame);
        // Each step adds 0.125 / 0.3 = 0.4167, so the third report overshoots to 1.25 before the
        // closing 1. Callbacks must tolerate values above 1.
        Assert.Equal([0.4167f, 0.8333f, 1.25f, 1f], r.Values.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1, r.Completions);
    }

    [Fact]
    public void A_curve_shapes_the_stepping_reports_but_not_the_final_one()
    {
        using var t = new TestHost();
        t.Step(1, Frame);
        var r = new Recorder();
        var falling = AnimationCurve.Linear(0, 1, 1, 0);
        using var run = CorCol.LerpValue01(0.5f, falling, r.Report, r.Complete).ToObservable().Subscribe();
        t.Step(4, Frame);
        // The falling curve reaches 0 at full progress and then the final report jumps to 1, so a
        // callback sees the value leap back at the end.
        Assert.Equal([0.75f, 0.5f, 0.25f, 0f, 1f], r.Values.Select(v => MathF.Round(v, 4)));
        Assert.Equal(1, r.Completions);
    }

    [Fact]
    public void A_zero_duration_with_curve_and_time_scale_reports_the_curve_at_one_and_ends_at_once()
    {
        using var t = new TestHost();
        var r = new Recorder();
        var curve = AnimationCurve.Linear(0, 0, 1, 0.6f);
        var ended = false;
        using var run = CorCol.LerpValue01(0, curve, TimeScaleType.UNSCALED, r.Report, r.Complete).ToObservable().Subscribe(_ => { }, _ => ended = true);
        // No step was taken, so the routine ended inside Subscribe. With both a curve and a time
        // scale, a zero duration gives one report of the curve at 1, which is 0.6, and does not
        // call the completion callback.
        Assert.True(ended);
        Assert.Equal([0.6f], r.Values.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0, r.Completions);
    }

    /// <summary>
    /// The names select the arms of the switch in the test below; "time scale" falls to its default
    /// arm.
    /// </summary>
    public static TheoryData<string> ZeroDurationForms => new() { "plain", "curve", "time scale" };

    [Theory]
    [MemberData(nameof(ZeroDurationForms))]
    public void A_zero_duration_completes_the_progress_at_the_first_step_and_finishes_at_the_second(string form)
    {
        using var t = new TestHost();
        var r = new Recorder();
        var curve = AnimationCurve.Linear(0, 0, 1, 0.6f);
        var routine = form switch
        {
            "plain" => CorCol.LerpValue01(0, r.Report, r.Complete),
            "curve" => CorCol.LerpValue01(0, curve, r.Report, r.Complete),
            _ => CorCol.LerpValue01(0, TimeScaleType.FIXED, r.Report, r.Complete),
        };
        using var run = routine.ToObservable().Subscribe();
        // Zero duration counts as full progress in the first step, so the curve form reports its
        // end value 0.6 and the others 1.
        Assert.Equal([form == "curve" ? 0.6f : 1f], r.Values.Select(v => MathF.Round(v, 4)));
        t.Step(1, Frame);
        // The second step reports the closing 1 in each form, the curve form included, and then
        // completes.
        Assert.Equal(1f, r.Values[^1]);
        Assert.Equal(1, r.Completions);
    }

    [Fact]
    public void A_ping_pong_rises_and_falls_and_its_finishing_step_only_completes()
    {
        using var t = new TestHost();
        t.Step(1, Frame);
        var r = new Recorder();
        using var run = CorCol.LerpValuePingPong(1, r.Report, r.Complete).ToObservable().Subscribe();
        t.Step(7, Frame);
        // The duration covers the rise and the fall together: after 0.125 of 1 second the value is
        // 0.25, the peak comes at 0.5 seconds and 0 at 1 second. One report comes from Subscribe
        // and seven from the steps.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f], r.Values);
        Assert.Equal(0, r.Completions);
        t.Step(1, Frame);
        // Unlike LerpValue01, the finishing step adds no closing report.
        Assert.Equal(8, r.Values.Count);
        Assert.Equal(1, r.Completions);
    }

    [Fact]
    public void A_ping_pong_of_zero_duration_reports_zero_once_then_completes()
    {
        using var t = new TestHost();
        var r = new Recorder();
        using var run = CorCol.LerpValuePingPong(0, AnimationCurve.Linear(0, 0, 1, 1), r.Report, r.Complete).ToObservable().Subscribe();
        t.Step(1, Frame);
        // The single 0 comes from the first step inside Subscribe; the step after it only
        // completes.
        Assert.Equal([0f], r.Values);
        Assert.Equal(1, r.Completions);
    }

    [Theory]
    [InlineData(0.5f, 4)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    public void A_delayed_action_runs_after_the_progress_has_reached_one(float delay, int framesAfterStart)
    {
        using var t = new TestHost();
        t.Step(1, Frame);
        var ran = new List<int>();
        using var run = CorCol.DelayAction(delay, () => ran.Add(GameTime.FrameCount)).ToObservable().Subscribe();
        // Runs two frames past the expected one, so a repeated action would show up as an extra
        // entry.
        t.Step(framesAfterStart + 2, Frame);
        // With 0.5 the progress is 0.25 in frame 1 and 1 in frame 4, so the action runs in frame
        // 5. Zero and negative delays are full at once and run in frame 2.
        Assert.Equal([1 + framesAfterStart], ran);
    }

    [Fact]
    public void Delay_by_frame_and_delay_end_at_their_expected_frames()
    {
        using var t = new TestHost();
        t.Step(1, Frame);
        var ends = new List<(string, int)>();
        using var a = CorCol.DelayByFrame(() => ends.Add(("by frame", GameTime.FrameCount))).ToObservable().Subscribe();
        using var b = CorCol.Delay(0.25f, TimeScaleType.UNSCALED).ToObservable().Subscribe(_ => ends.Add(("delay", GameTime.FrameCount)));
        using var c = CorCol.Delay(0).ToObservable().Subscribe(_ => ends.Add(("zero", GameTime.FrameCount)));
        t.Step(4, Frame);
        // Two routines end in frame 2, and they are listed in the order in which they were
        // subscribed. The 0.25 delay is full in frame 2 and ends in frame 3.
        Assert.Equal([("by frame", 2), ("zero", 2), ("delay", 3)], ends);
    }

    [Fact]
    public void Unscaled_routines_run_while_time_stands_still_and_scaled_ones_wait()
    {
        using var t = new TestHost();
        // Set before the first step, so that the delta used inside Subscribe is already zero for
        // the scaled clock.
        GameTime.TimeScale = 0;
        t.Step(1, Frame);
        var unscaled = new Recorder();
        var scaled = new Recorder();
        var physics = new Recorder();
        using var a = CorCol.LerpValue01(0.5f, TimeScaleType.UNSCALED, unscaled.Report, unscaled.Complete).ToObservable().Subscribe();
        using var b = CorCol.LerpValue01(0.5f, scaled.Report, scaled.Complete).ToObservable().Subscribe();
        using var c = CorCol.LerpValue01(0.5f, TimeScaleType.FIXED, physics.Report, physics.Complete).ToObservable().Subscribe();
        t.Step(20, Frame);
        Assert.Equal(1, unscaled.Completions);
        Assert.Equal(0, scaled.Completions);
        // The scaled routine still steps each frame, once in Subscribe and 20 times after, but
        // adds zero and keeps reporting 0.
        Assert.Equal(21, scaled.Values.Count);
        Assert.Equal(0f, scaled.Values[^1]);
        // No physics steps happen while time stands still, so the one report is that from
        // Subscribe.
        Assert.Single(physics.Values);
    }

    [Fact]
    public void Physics_step_routines_step_once_per_physics_step()
    {
        // Half a frame long, so each 0.125 frame holds two physics steps, and each of them adds
        // 0.0625 / 0.5 = 0.125 of progress.
        using var t = new TestHost(fixedDeltaTime: 0.0625f);
        t.Step(1, Frame);
        var r = new Recorder();
        using var run = CorCol.LerpValue01(0.5f, TimeScaleType.FIXED, r.Report, r.Complete).ToObservable().Subscribe();
        t.Step(1, Frame);
        Assert.Equal([(1, 0.125f), (2, 0.25f), (2, 0.375f)], r.Reports);
        t.Step(3, Frame);
        Assert.Equal((5, 1f), r.Reports[^1]);
        // One report from Subscribe plus two in each of frames 2 to 5; the last two are the full
        // progress and the closing 1.
        Assert.Equal(9, r.Reports.Count);
        Assert.Equal(1, r.Completions);
    }

    [Fact]
    public void A_routine_started_in_an_update_hook_takes_its_second_step_in_the_next_frame()
    {
        using var t = new TestHost();
        var starter = new SceneObject("starter").AddComponent<Starter>();
        t.Step(1, Frame);
        t.Step(1, Frame);
        // The routine starts during frame 2 and takes its first step there; it must not be stepped
        // again in that same frame.
        Assert.Equal([(2, 0.25f)], starter.Recorder.Reports);
        t.Step(1, Frame);
        Assert.Equal([(2, 0.25f), (3, 0.5f)], starter.Recorder.Reports);
    }

    [Fact]
    public void A_routine_run_on_a_component_stops_when_the_component_is_switched_off_or_the_run_disposed()
    {
        using var t = new TestHost();
        t.Step(1, Frame);
        // Starter serves here as an enabled component to run on; the routine it starts itself
        // writes to its own Recorder, not to r.
        var owner = new SceneObject("owner").AddComponent<Starter>();
        var r = new Recorder();
        CorCol.LerpValue01(1, r.Report, r.Complete).RunOn(owner);
        t.Step(2, Frame);
        owner.Enabled = false;
        t.Step(10, Frame);
        // One report on starting and two from the steps; nothing follows once the owner is
        // disabled.
        Assert.Equal([0.125f, 0.25f, 0.375f], r.Values);

        var other = new Recorder();
        var run = CorCol.LerpValue01(1, other.Report, other.Complete).RunOn(new SceneObject("other").AddComponent<Starter>());
        t.Step(1, Frame);
        run.Dispose();
        t.Step(10, Frame);
        Assert.Equal([0.125f, 0.25f], other.Values);
        // Stopping by either way is not completion, so neither callback runs.
        Assert.Equal(0, r.Completions + other.Completions);
    }

    [Fact]
    public void A_routine_is_not_started_on_a_switched_off_component()
    {
        using var t = new TestHost();
        var owner = new SceneObject("idle").AddComponent<Starter>();
        owner.Enabled = false;
        var r = new Recorder();
        CorCol.LerpValue01(1, r.Report).RunOn(owner);
        t.Step(3, Frame);
        // Even the immediate first step is skipped, and the log line is the sign that nothing was
        // started.
        Assert.Empty(r.Values);
        Assert.Equal(1, t.Logs.Count("Routine not started: idle (Starter) is not active and enabled"));
    }

    [Fact]
    public void Disposing_a_subscription_stops_the_routine_and_routines_chain_one_after_another()
    {
        using var t = new TestHost();
        t.Step(1, Frame);
        var r = new Recorder();
        var sub = CorCol.LerpValue01(1, r.Report, r.Complete).ToObservable().Subscribe();
        t.Step(1, Frame);
        sub.Dispose();
        t.Step(5, Frame);
        Assert.Equal(2, r.Values.Count);

        var order = new List<(string, int)>();
        using var chain = CorCol.DelayAction(0.25f, () => order.Add(("first", GameTime.FrameCount))).ToObservable()
            .Concat(CorCol.DelayAction(0.125f, () => order.Add(("second", GameTime.FrameCount))).ToObservable())
            .Subscribe();
        t.Step(5, Frame);
        // The chain starts in frame 7. The first delay is full in frame 8 and acts in frame 9,
        // where Concat subscribes the second; that one is full at once and acts in frame 10.
        Assert.Equal([("first", 9), ("second", 10)], order);
    }

    [Fact]
    public void A_failing_step_ends_the_observable_with_the_failure_and_a_second_subscription_is_refused()
    {
        using var t = new TestHost();
        Result? end = null;
        using var run = CorCol.LerpValue01(1, _ => throw new InvalidOperationException("boom")).ToObservable().Subscribe(_ => { }, e => end = e);
        // The callback throws during Subscribe, yet the exception arrives in the closing Result
        // instead of escaping to the caller.
        Assert.Equal("boom", end!.Value.Exception!.Message);

        var once = CorCol.Delay(1).ToObservable();
        using var first = once.Subscribe();
        Result? second = null;
        // The observable wraps a single enumerator that cannot be walked twice, so the second
        // subscriber ends at once with a failure.
        using var again = once.Subscribe(_ => { }, e => second = e);
        Assert.True(second!.Value.IsFailure);
    }

    [Fact]
    public void Routines_check_their_arguments_and_cannot_be_reset()
    {
        // The checks raise from the call itself, with nothing enumerated. Inside a C# iterator
        // body they would wait for the first MoveNext.
        Assert.Throws<ArgumentNullException>(() => CorCol.LerpValue01(1, null!));
        Assert.Throws<ArgumentNullException>(() => CorCol.LerpValue01(1, (AnimationCurve)null!, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => CorCol.Delay(1, (TimeScaleType)7));
        var routine = CorCol.Delay(1);
        Assert.Throws<NotSupportedException>(routine.Reset);
        ((IDisposable)routine).Dispose();
    }

    private sealed class Recorder
    {
        public List<(int Frame, float Value)> Reports { get; } = new();

        /// <summary>
        /// Builds a new list on each read, so a result held by a test does not grow with later
        /// reports.
        /// </summary>
        public List<float> Values => Reports.Select(r => r.Value).ToList();

        public int Completions { get; private set; }

        /// <summary>
        /// Raised by the subscription callbacks in the tests, not by Report or Complete.
        /// </summary>
        public int Emitted { get; set; }

        public int Ended { get; set; }

        public void Report(float value) => Reports.Add((GameTime.FrameCount, value));

        public void Complete() => Completions++;
    }

    private sealed class Starter : Behaviour
    {
        private IEnumerator? _routine;

        public Recorder Recorder { get; } = new();

        protected override void OnUpdate()
        {
            // The null check allows one start per component, and frame 2 is the start the test's
            // expected frame numbers rest on.
            if (_routine == null && GameTime.FrameCount == 2)
            {
                _routine = CorCol.LerpValue01(0.5f, Recorder.Report);
                _routine.RunOn(this);
            }
        }
    }
}
