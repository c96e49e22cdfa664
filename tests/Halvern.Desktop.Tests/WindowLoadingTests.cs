/*
 * Checks how a window presents frames while a game loads: each RunFrame call succeeds and moves
 * game time on, but only some frames reach the Draw phase until Loading is cleared.
 */
using Engine;
using Engine.Timing;

namespace Halvern.Desktop.Tests;

public class WindowLoadingTests
{
    [DisplayFact]
    public void A_loading_game_runs_hurried_frames_of_which_only_some_and_a_runs_last_are_shown_then_every_frame_once_loaded()
    {
        using var w = new DesktopTestWindow();
        var window = w.Window;
        window.FixedFrameSeconds = null;
        var drawn = new List<int>();
        w.Host.AddPhaseHandler(FramePhase.Draw, () => drawn.Add(GameTime.FrameCount));

        window.Loading = true;
        for (var i = 1; i <= 30; i++)
        {
            // Only the last frame asks to be shown, so frame 30 ends the drawn list however fast
            // the machine is.
            window.ShowNextFrame = i == 30;
            Assert.True(window.RunFrame(w.Host));
        }

        // An empty frame takes far less than a display frame: the first and the last are shown, not all.
        Assert.Equal((1, 30), (drawn[0], drawn[^1]));
        Assert.InRange(drawn.Count, 2, 29);
        Assert.True(GameTime.UnscaledTime >= 30 / 60.0 - 1e-4, $"{GameTime.UnscaledTime} s in 30 hurried frames");

        window.Loading = false;
        drawn.Clear();
        for (var i = 0; i < 5; i++)
        {
            window.RunFrame(w.Host);
        }

        // The frame counter carries on from the 30 loading frames.
        Assert.Equal([31, 32, 33, 34, 35], drawn);
    }
}
