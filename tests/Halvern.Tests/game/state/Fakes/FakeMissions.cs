using Halvern.AppManagers;
using R3;

namespace Halvern.Tests.Game.State;

internal sealed class FakeMissions : IMissionsHub
{
    public FakeMissions() => KeyGained.Subscribe(_ => KeysGained++);

    public ReactiveCommand KeyGained { get; } = new();

    public ReactiveCommand LevelGained { get; } = new();

    public int KeysGained { get; private set; }
}
