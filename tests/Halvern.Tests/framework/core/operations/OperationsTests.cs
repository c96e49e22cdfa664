/*
 * Checks how Operations.Run finds an operation by its type, hands over arguments, reports misuse
 * and passes failures on. Each test creates a TestHost and then calls Build, which reaches the
 * host through GameHost.Require and puts the Operations component and three probe operations on
 * one scene object. The probes keep counters or received arguments for the tests to read.
 * Operations that await frames move on when the test calls t.Step().
 */
using Engine;
using Engine.Scenes;
using Engine.Timing;
using Orlick.Core.Extensions;
using Orlick.Core.OperationsCore;

namespace Halvern.Tests.Framework.Core;

public class OperationsTests
{
    [Fact]
    public void Runs_by_type_complete_when_their_flows_do_and_two_runs_interleave()
    {
        using var t = new TestHost();
        var (operation, _) = Build();

        var first = Operations.Run<StepsOperation>();
        t.Step();
        // The second run starts one frame after the first on the same component instance. Each
        // waits two frames, so the first ends at step 2 and the second at step 3.
        var second = Operations.Run<StepsOperation>();
        Assert.Equal(2, operation.Started);
        Assert.Equal(0, operation.Finished);

        t.Step();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(second.IsCompleted);
        t.Step();
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Equal(2, operation.Finished);
    }

    [Fact]
    public void A_typed_operation_gets_its_record_or_the_default_one()
    {
        using var t = new TestHost();
        var (_, launch) = Build();
        var continent = new SceneObject("Europe");

        Assert.True(Operations.Run<LaunchProbeOperation>(new LaunchProbeArgs(continent, true)).IsCompletedSuccessfully);
        Assert.True(Operations.Run<LaunchProbeOperation>().IsCompletedSuccessfully);

        // The call without an argument arrives as the default record: a null Continent and false.
        Assert.Equal(new[] { new LaunchProbeArgs(continent, true), default }, launch.Received);
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("a text")]
    [InlineData(null)]
    public void A_typed_operation_refuses_an_argument_of_another_kind(object? args)
    {
        using var t = new TestHost();
        var (_, launch) = Build();

        // Refusal shows in the error log and not in the task, which still completes successfully.
        // An explicit null is refused too, unlike leaving the argument out.
        Assert.True(Operations.Run<LaunchProbeOperation>(args).IsCompletedSuccessfully);

        Assert.Empty(launch.Received);
        Assert.Equal(new[] { $"[Operations]: operation {typeof(LaunchProbeOperation).FullName} called with incorrect arguments" }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_operation_not_on_the_operations_object_is_not_registered()
    {
        using var t = new TestHost();
        Build();
        // The component exists, but on another object than Operations, so a lookup by its type
        // finds nothing.
        new SceneObject("Elsewhere").AddComponent<StrayOperation>();

        Assert.True(Operations.Run<StrayOperation>().IsCompletedSuccessfully);
        Assert.True(Operations.Run<StrayOperation>(1).IsCompletedSuccessfully);

        // The message is expected twice because the calls with and without an argument each log
        // it.
        var expected = $"[Operations]: {typeof(StrayOperation).FullName} operation is not registered";
        Assert.Equal(new[] { expected, expected }, t.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_failure_reaches_an_awaiting_caller_and_a_parallel_run_logs_it()
    {
        using var t = new TestHost();
        Build();

        var awaited = Operations.Run<StepsOperation>(new object());
        Operations.Run<FailingOperation>().RunParallel();
        var failed = Operations.Run<FailingOperation>();
        t.Step();

        // StepsOperation's own flow needs two steps, yet this run, which was given an argument, is
        // over after one.
        Assert.True(awaited.IsCompletedSuccessfully);
        // Task.Exception is an AggregateException, so the thrown exception sits one level down.
        Assert.IsType<InvalidOperationException>(failed.Exception!.InnerException);
        // Both failing runs threw, but one message is logged: the RunParallel one. The other
        // failure stays in its task for the caller.
        Assert.Equal(new[] { "launch failed" }, t.Messages(LogLevel.Exception));
    }

    private static (StepsOperation Steps, LaunchProbeOperation Launch) Build()
    {
        var o = new SceneObject("Operations");
        // Operations is added before the operations it has to find, so all four components go on
        // within one deferred scope.
        using (GameHost.Require.Scenes.DeferLifecycle())
        {
            o.AddComponent<Operations>();
            o.AddComponent<StepsOperation>();
            o.AddComponent<LaunchProbeOperation>();
            o.AddComponent<FailingOperation>();
        }

        return (o.GetComponent<StepsOperation>()!, o.GetComponent<LaunchProbeOperation>()!);
    }

    /// <summary>
    /// Assert.Equal on the received list relies on the value equality of a record struct.
    /// </summary>
    public readonly record struct LaunchProbeArgs(SceneObject? Continent, bool WithCameraFly);

    public sealed class LaunchProbeOperation : OperationBase<LaunchProbeArgs>
    {
        public List<LaunchProbeArgs> Received { get; } = new();

        public override Task Run(LaunchProbeArgs args)
        {
            // Finishes synchronously, so tests can read Received without stepping the host.
            Received.Add(args);
            return Task.CompletedTask;
        }
    }

    public sealed class StepsOperation : OperationBase
    {
        public int Started { get; private set; }

        public int Finished { get; private set; }

        public override async Task Run()
        {
            Started++;
            await GameTask.Frames(2);
            Finished++;
        }
    }

    public sealed class FailingOperation : OperationBase
    {
        public override async Task Run()
        {
            // Moves the throw into the next frame, so the failure arrives through a task that was
            // still pending when Run returned.
            await GameTask.NextFrame();
            throw new InvalidOperationException("launch failed");
        }
    }

    public sealed class StrayOperation : OperationBase
    {
    }
}
