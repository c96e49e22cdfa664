/*
 * Drives RoutineChain loops by hand, with a TestHost stepped in fixed frames, and counts the
 * finished rounds. A chain does nothing until it is subscribed; disposing the subscription stops
 * it. The chains mix instant steps with timed CorCol lerps, and the counters and values they write
 * are captured variables read after stepping.
 */
using System.Collections;
using Engine.Timing;
using Orlick.Utilities;
using R3;

namespace Halvern.Tests.Framework.Core.Utilities;

public class RoutineChainTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so adding up frames reaches 0.25 and 0.5 without
    /// rounding error.
    /// </summary>
    private const float Frame = 0.125f;

    [Fact]
    public void A_loop_runs_its_reset_routines_again_each_round_with_fresh_start_values_and_joint_steps_wait_for_both()
    {
        using var t = new TestHost();
        t.Step(1, Frame);
        var value = 0f;
        var starts = new List<float>();
        var rounds = 0;
        var start = 0f;
        // This routine is built once and run again in later rounds. It reads start at each call,
        // so the begin step has to refresh start first; otherwise value would climb from 0 again
        // instead of continuing.
        var up = CorCol.LerpValue01(0.25f, AnimationCurveLinear(), TimeScaleType.NORMAL, e => value = start + e);
        var begin = RoutineChain.Instant(() =>
        {
            start = value;
            starts.Add(start);
        });
        var longer = CorCol.LerpValue01(0.5f, AnimationCurveLinear(), TimeScaleType.NORMAL, _ => { });
        using var loop = RoutineChain.Loop(begin, RoutineChain.Together(up, longer), RoutineChain.Instant(() => rounds++)).Subscribe();

        // Each round: the joint step lasts as long as its longer routine (4 steps of 0.125 s, then the finishing one).
        t.Step(15, Frame);
        Assert.Equal(3, rounds);
        Assert.Equal([0f, 1f, 2f, 3f], starts);
        // The fourth round has begun with start at 3, and its shorter lerp is already through, so
        // value is 4 while rounds is still 3.
        Assert.Equal(starts[^1] + 1f, value, 3);
    }

    [Fact]
    public void A_loop_of_steps_that_never_wait_yields_a_frame_per_round()
    {
        using var t = new TestHost();
        var rounds = 0;
        using var loop = RoutineChain.Loop(RoutineChain.Instant(() => rounds++)).Subscribe();
        // The first round runs while subscribing, before any step. Three steps add one round each,
        // which makes 4; without a frame between rounds, Subscribe would not return.
        Assert.Equal(1, rounds);
        t.Step(3, Frame);
        Assert.Equal(4, rounds);
    }

    [Fact]
    public void Releasing_a_loop_starts_no_further_step()
    {
        using var t = new TestHost();
        var rounds = 0;
        var loop = RoutineChain.Loop(CorCol.LerpValue01(0.25f, AnimationCurveLinear(), TimeScaleType.NORMAL, _ => { }), RoutineChain.Instant(() => rounds++)).Subscribe();
        t.Step(3, Frame);
        Assert.Equal(1, rounds);
        loop.Dispose();
        t.Step(10, Frame);
        Assert.Equal(1, rounds);
    }

    private static Engine.Animation.AnimationCurve AnimationCurveLinear() => Engine.Animation.AnimationCurve.Linear(0, 0, 1, 1);
}
