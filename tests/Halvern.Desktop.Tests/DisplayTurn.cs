namespace Halvern.Desktop.Tests;

/// <summary>
/// A turn at the display for a window that shows on it (the game's own, or a test window that takes the display's
/// keyboard and mouse), one at a time across every test process on the display: a shown window takes the focus
/// from another, and a game that loses the focus and gets it back saves and shows its launch popups, while a
/// click lands on whichever window is on top. Test windows that do not show (the others) need no turn.
/// </summary>
internal sealed class DisplayTurn : IDisposable
{
    private readonly Mutex _turn;

    private DisplayTurn(Mutex turn) => _turn = turn;

    /// <summary>Waits until no other shown window of these tests is on the display, then holds the display until disposed.</summary>
    public static DisplayTurn Take()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var turn = new Mutex(false, @"Global\dunmarsh-tests-display" + display);
        try
        {
            turn.WaitOne();
        }
        catch (AbandonedMutexException)
        {
            // A test process that ended while its window was shown: the turn is this one's now.
        }

        return new DisplayTurn(turn);
    }

    public void Dispose()
    {
        _turn.ReleaseMutex();
        _turn.Dispose();
    }
}
