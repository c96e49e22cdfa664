/*
 * Checks the game clock and what hangs on it: physics steps, awaitable delays, reactive timers,
 * work posted from other threads, the random generator and the draw phase. Time moves when a test
 * steps the host, so results follow from the number of frames and do not depend on the machine's
 * speed. GameTime and GameRandom are static and serve the host that is alive, which is why each
 * test makes its own TestHost and disposes it.
 */
using Engine.Scenes;
using Engine.Timing;
using R3;

namespace Engine.Tests.Timing;

public class TimingTests
{
    [Fact]
    public void One_second_holds_fifty_physics_steps_and_none_when_time_stands_still()
    {
        using var t = new TestHost();
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        // 60 frames of 1/60 s make one second, and one second in steps of 0.02 s holds 50 physics
        // steps.
        t.Step(60);
        Assert.Equal(50, counter.Steps);
        Assert.Equal(1f, GameTime.Time, 3);

        GameTime.TimeScale = 0;
        var unscaled = GameTime.UnscaledTime;
        t.Step(60);
        Assert.Equal(50, counter.Steps);
        Assert.Equal(1f, GameTime.Time, 3);
        Assert.Equal(unscaled + 1f, GameTime.UnscaledTime, 3);
        Assert.Equal(2f, GameTime.RealtimeSinceStartup, 3);
        Assert.Equal(120, GameTime.FrameCount);

        GameTime.TimeScale = 2;
        t.Step(60);
        // At double speed the 60 frames cover two game seconds and add 100 steps to the 50 counted
        // before.
        Assert.Equal(150, counter.Steps);
    }

    [Fact]
    public void A_long_frame_is_clamped_by_the_maximum_delta()
    {
        using var t = new TestHost();
        t.Host.Step(5f);
        // Game time takes at most a third of a second from one frame, while the unscaled delta
        // reports the full 5 seconds.
        Assert.Equal(1f / 3f, GameTime.DeltaTime, 4);
        Assert.Equal(5f, GameTime.UnscaledDeltaTime, 4);
    }

    [Fact]
    public void A_real_time_delay_completes_in_the_frame_its_time_has_passed()
    {
        using var t = new TestHost();
        var delay = GameTask.Delay(30, TimeKind.Real);
        GameTime.TimeScale = 0;
        // 30 seconds are 1800 frames of 1/60 s, so after 1799 the delay must still be open. A time
        // scale of 0 does not hold back real time.
        t.Step(1799);
        Assert.False(delay.IsCompleted);
        t.Step();
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_scaled_delay_waits_while_time_stands_still()
    {
        using var t = new TestHost();
        var delay = GameTask.Delay(1);
        GameTime.TimeScale = 0;
        // Ten seconds of frames pass, but at scale 0 none of it counts towards the one-second
        // delay.
        t.Step(600);
        Assert.False(delay.IsCompleted);
        GameTime.TimeScale = 1;
        t.Step(60);
        Assert.True(delay.IsCompletedSuccessfully);
    }

    [Fact]
    public void Frame_awaitables_resume_on_the_main_thread_in_the_expected_frames()
    {
        using var t = new TestHost();
        var seen = new List<(string, int, int)>();
        async Task Run()
        {
            await GameTask.NextFrame();
            seen.Add(("next", GameTime.FrameCount, Environment.CurrentManagedThreadId));
            await GameTask.Frames(3);
            seen.Add(("three", GameTime.FrameCount, Environment.CurrentManagedThreadId));
            await GameTask.EndOfFrame();
            seen.Add(("end", GameTime.FrameCount, Environment.CurrentManagedThreadId));
        }

        var flag = false;
        var until = GameTask.WaitUntil(() => flag);
        // Run goes as far as its first await at once, in frame 0. It resumes in frame 1, three
        // frames later in frame 4, and at the end of that same frame, so five steps are enough.
        var run = Run();
        t.Step(5);
        Assert.True(run.IsCompletedSuccessfully);
        var main = t.Host.MainThread;
        Assert.Equal(new[] { ("next", 1, main), ("three", 4, main), ("end", 4, main) }, seen);
        Assert.False(until.IsCompleted);
        flag = true;
        t.Step();
        Assert.True(until.IsCompletedSuccessfully);
    }

    [Fact]
    public void Cancelled_waits_end_as_cancelled()
    {
        using var t = new TestHost();
        using var cts = new CancellationTokenSource();
        var delay = GameTask.Delay(10, TimeKind.Unscaled, cts.Token);
        var frames = GameTask.Frames(100, cts.Token);
        t.Step();
        cts.Cancel();
        // The step after Cancel gives the loop a frame in which to end both waits, long before
        // either would have run out.
        t.Step();
        Assert.True(delay.IsCanceled);
        Assert.True(frames.IsCanceled);
    }

    [Fact]
    public void Work_posted_from_a_worker_thread_runs_on_the_main_thread()
    {
        using var t = new TestHost();
        var ran = new List<int>();
        Task? switched = null;
        async Task SwitchFromWorker()
        {
            await GameTask.SwitchToMainThread();
            ran.Add(Environment.CurrentManagedThreadId);
        }

        // The worker posts both and is gone before the next frame runs them.
        var worker = new Thread(() =>
        {
            LoopTiming.Post(() => ran.Add(Environment.CurrentManagedThreadId));
            switched = SwitchFromWorker();
        });
        worker.Start();
        // Join makes sure both posts are queued and the switched task is assigned before the main
        // thread looks at them.
        worker.Join();
        Assert.Empty(ran);

        t.Step();
        Assert.True(switched!.IsCompletedSuccessfully);
        Assert.Equal(new[] { t.Host.MainThread, t.Host.MainThread }, ran);
    }

    [Fact]
    public void Reactive_timers_and_frames_follow_stepped_time()
    {
        using var t = new TestHost();
        var ticks = 0;
        var realTicks = 0;
        var frames = 0;
        using var interval = Observable.Interval(TimeSpan.FromSeconds(1)).Subscribe(_ => ticks++);
        using var real = Observable.Timer(TimeSpan.FromSeconds(30), LoopTiming.Time(TimeKind.Real)).Subscribe(_ => realTicks++);
        using var everyFrame = Observable.EveryUpdate().Subscribe(_ => frames++);
        t.Step(59);
        Assert.Equal(0, ticks);
        t.Step();
        Assert.Equal(1, ticks);

        GameTime.TimeScale = 0;
        // 59 + 1 + 1739 makes 1799 frames, one short of 30 real seconds. The interval follows game
        // time and stays at one tick.
        t.Step(1739);
        Assert.Equal(1, ticks);
        Assert.Equal(0, realTicks);
        t.Step();
        Assert.Equal(1, realTicks);
        Assert.Equal(1800, frames);
    }

    [Fact]
    public void The_shared_random_generator_repeats_for_a_seed()
    {
        // Each draw runs on a host of its own, so the sequence starts anew from the seed.
        int[] Draw(int seed)
        {
            using var t = new TestHost(seed);
            return Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        }

        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
        using var host = new TestHost();
        for (var i = 0; i < 1000; i++)
        {
            var v = GameRandom.Value;
            Assert.InRange(v, 0f, 1f);
            // The upper bound is exclusive: Range(3, 5) gives 3 or 4.
            Assert.InRange(GameRandom.Range(3, 5), 3, 4);
        }
    }

    [Fact]
    public void Disposing_a_host_runs_the_registered_static_resets()
    {
        var resets = 0;
        void Reset() => resets++;
        GameHost.RegisterStaticReset(Reset);
        using (new TestHost())
        {
        }

        // The count covers the host's whole life, so a reset run at its start as well would make
        // it 2.
        Assert.Equal(1, resets);
    }

    [Fact]
    public void A_frame_stepped_without_drawing_runs_all_but_the_draw_phase()
    {
        using var t = new TestHost();
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        var drawn = 0;
        var shownUpdates = new List<int>();
        // Records how many updates had run when drawing took place. The frames stepped without
        // drawing still update, so the one drawn frame sees 3.
        t.Host.AddPhaseHandler(FramePhase.Draw, () =>
        {
            drawn++;
            shownUpdates.Add(counter.Updates);
        });
        var ticks = 0;
        using var timer = Observable.Interval(TimeSpan.FromSeconds(0.1), LoopTiming.Time(TimeKind.Real)).Subscribe(_ => ticks++);

        t.Host.Step(0.05f, draw: false);
        t.Host.Step(0.05f, draw: false);
        t.Host.Step(0.05f);

        var recorded = Assert.IsType<Engine.Rendering.RecordingRenderer>(t.Host.Renderer);
        Assert.Equal((1, 1), (drawn, recorded.FrameCount));
        Assert.Equal([3], shownUpdates);
        // Three steps of 0.05 s make 0.15 s, in which the 0.1 s timer fires once.
        Assert.Equal((3, 1), (GameTime.FrameCount, ticks));
        Assert.Equal(0.15f, GameTime.RealtimeSinceStartup, 4);
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; private set; }

        public int Updates { get; private set; }

        protected override void OnUpdate() => Updates++;

        protected override void OnFixedUpdate()
        {
            // Inside a physics step DeltaTime is the fixed step, here the TestHost default, and
            // not the length of the frame.
            Assert.Equal(0.02f, GameTime.DeltaTime);
            Steps++;
        }
    }
}
