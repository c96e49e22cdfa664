using Engine;
using Engine.Device;

namespace Halvern.Tests.Game.State.PlayerData;

/// <summary>Tests of the player data on one data folder, which outlives each host so that restarts can be tested.</summary>
public abstract class PlayerDataTestBase : IDisposable
{
    protected static readonly DateTimeOffset Start = new(2026, 5, 4, 10, 0, 0, TimeSpan.Zero);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "player-data-tests-" + Guid.NewGuid().ToString("N"));
    private PlayerDataHost? _game;

    /// <summary>The one device every launch of the test runs on.</summary>
    internal SimulatedDevice Device { get; } = new(Start);

    internal PlayerDataHost Game => _game ?? throw new InvalidOperationException("No game launched.");

    public void Dispose()
    {
        _game?.Dispose();
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A new host on the test's data folder, <paramref name="after"/> the previous one (which is
    /// disposed without saving, as a crash would).
    /// </summary>
    internal PlayerDataHost Launch(TimeSpan? after = null)
    {
        _game?.Dispose();
        Device.Clock.Advance(after ?? TimeSpan.Zero);
        _game = new PlayerDataHost(_dir, Device);
        return _game;
    }

    protected string[] Errors() => Game.Messages(LogLevel.Error);
}
