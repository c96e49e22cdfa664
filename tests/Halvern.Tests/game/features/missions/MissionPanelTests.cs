/*
 * Tests one mini-mission panel without any mission behind it: Init sets its start state and
 * UpdateView passes in progress and completion. The host's clock is then run forward to see how
 * the fill and the pulse move. The CompositeDisposable given to Init bounds the panel's
 * animations, so disposing it ends the pulse.
 */
using Engine.Scenes;
using Engine.Timing;
using Halvern.Scenes;
using Halvern.UI;
using R3;

namespace Halvern.Tests.Game.Features.Missions;

/// <summary>One mini-mission panel: its fill, its done look and its pulse.</summary>
public sealed class MissionPanelTests
{
    /// <summary>
    /// Needs a host to exist already. The authored layout is built in full and its first panel is
    /// used.
    /// </summary>
    private static UIEMissionPanel Panel()
    {
        var screen = SceneObject.CreateUI("MiniMissions").AddComponent<UIPMiniMissions>();
        MissionScreens.MiniMissions(screen, SceneObject.CreateUI("Root").RectTransform!);
        return screen.MiniMissionsPanels[0];
    }

    [Fact]
    public void A_small_change_jumps_a_bigger_one_fills_in_unscaled_time_at_the_bar_s_speed()
    {
        using var host = new TestHost();
        var panel = Panel();
        using var slot = new CompositeDisposable();
        panel.Init("a", null, withProgressBar: true, 0.5f, slot, null);
        // A change of 0.05 is shown at once, with no time run.
        panel.UpdateView(0.55f, false);
        Assert.Equal(0.55f, panel.Fill);

        // Game time stands still from here, so a fill that moves must be using unscaled time.
        GameTime.TimeScale = 0f;
        panel.Init("a", null, withProgressBar: true, 0.2f, slot, null);
        panel.UpdateView(0.8f, false);
        // From 0.2 to 0.8 takes about 0.4 seconds with a bar, so half that time gives about 0.5.
        host.Run(0.2);
        Assert.InRange(panel.Fill, 0.45f, 0.55f);
        host.Run(0.21);
        Assert.Equal(0.8f, panel.Fill, 5);

        // Without a progress bar the same way takes about 0.2 seconds.
        panel.Init("b", null, withProgressBar: false, 0.2f, slot, null);
        panel.UpdateView(0.8f, false);
        host.Run(0.1);
        Assert.InRange(panel.Fill, 0.45f, 0.55f);
        host.Run(0.11);
        Assert.Equal(0.8f, panel.Fill, 5);
    }

    [Fact]
    public void A_new_value_during_a_fill_goes_on_from_the_fill_reached()
    {
        using var host = new TestHost();
        var panel = Panel();
        using var slot = new CompositeDisposable();
        panel.Init("a", null, withProgressBar: true, 0f, slot, null);
        panel.UpdateView(0.6f, false);
        host.Run(0.2);
        var reached = panel.Fill;

        panel.UpdateView(0.9f, false);
        host.Step();

        // One step may move the fill a little from where it was. A restart from 0 or a jump to 0.9
        // would fall outside the range.
        Assert.InRange(panel.Fill, reached, reached + 0.05f);
        host.Run(1);
        Assert.Equal(0.9f, panel.Fill, 5);
    }

    [Fact]
    public void Completing_switches_the_look_once_shows_the_done_parts_and_pulses_until_the_slot_ends()
    {
        using var host = new TestHost();
        var panel = Panel();
        var slot = new CompositeDisposable();
        panel.Init("a", null, withProgressBar: false, 0f, slot, null);
        Assert.False(panel._doneParts[0].ActiveSelf);
        Assert.Equal(MissionScreens.PlateColor, panel._backgroundColoredImages[0].Color);

        panel.UpdateView(1f, true);
        // The repeated completion must not disturb the look or restart the pulse.
        panel.UpdateView(1f, true);
        host.Run(0.2);

        Assert.True(panel._doneParts[0].ActiveSelf);
        Assert.Equal(MissionScreens.DonePlateColor, panel._backgroundColoredImages[0].Color);
        Assert.Equal(MissionScreens.DoneOutlineColor, panel._outlineColoredImages[0].Color);
        var pulsed = panel._scaledRt!.LocalScale.X;
        Assert.True(pulsed > 1.05f, $"scale {pulsed}");

        slot.Dispose();
        host.Run(0.2);
        // The pulse stops at the scale it had reached; the next Init is what brings it back to 1
        // and hides the done parts.
        Assert.Equal(pulsed, panel._scaledRt.LocalScale.X);
        panel.Init("b", null, withProgressBar: false, 0f, new CompositeDisposable(), null);
        Assert.Equal(1f, panel._scaledRt.LocalScale.X);
        Assert.False(panel._doneParts[0].ActiveSelf);
    }
}
