using Halvern.AppManagers;
using R3;

namespace Halvern.Tests.Game.State;

internal sealed class FakeAchievements : IAchievementsHub
{
    public FakeAchievements() => ContinentCompleted.Subscribe(Completed.Add);

    public ReactiveCommand<int> ContinentCompleted { get; } = new();

    public List<int> Completed { get; } = new();

    public ReactiveCommand MiniMissionCompleted { get; } = new();
}
