using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>Holds the current game mode; the game-flow operations set it, everyone else reads or follows it.</summary>
public sealed class MGameMode : Manager<MGameMode>
{
    public ReactiveProperty<GameMode> CurrentGameMode { get; } = new(GameMode.None);
}
