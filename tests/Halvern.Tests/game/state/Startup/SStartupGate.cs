using Orlick.Core.ECS;

namespace Halvern.Tests.Game.State.Startup;

/// <summary>A system whose initialisation ends when the test says so.</summary>
public sealed class SStartupGate : BaseSystem
{
    public Task Pending { get; set; } = Task.CompletedTask;

    protected override Task OnSystemEnable() => Pending;
}
