using Pavlet.Steps;

namespace Halvern.Tests.Game.State.Startup;

/// <summary>A consent step that ends when the test says so.</summary>
public sealed class GateStep(Task pending) : BaseStep
{
    public override bool IsStepReadyToDo() => true;

    public override Task DoStep() => pending;
}
