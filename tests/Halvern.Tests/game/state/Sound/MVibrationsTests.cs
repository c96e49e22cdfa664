/*
 * Checks when the vibration manager drives the device and whether it uses a preset or a timed
 * pulse. Build wires the manager to the vibration configuration, a fake device that records what
 * it is asked to do, the player data and a screen manager, then runs one frame and clears the log.
 * Tests trigger vibrations directly or through button clicks, and move game time by stepping the
 * host, because the gate between default pulses is measured in that time.
 */
using Engine;
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.State;

public class MVibrationsTests
{
    [Fact]
    public void Without_presets_clicks_within_the_gate_give_one_default_pulse()
    {
        using var host = new TestHost();
        var (vibrations, device, _, screens) = Build(host, presets: false);
        var button = SceneObject.CreateUI("button").AddComponent<Button>();

        screens.UiButtonClicked.Execute(button);
        // No frame has passed since the first click, so this one falls within the gate and is
        // dropped.
        screens.UiButtonClicked.Execute(button);
        Assert.Equal([(10, 10)], device.Pulses);

        // One frame is more than the gate's 0.011 s of game time.
        host.Step();
        screens.UiButtonClicked.Execute(button);
        Assert.Equal(2, device.Pulses.Count);
        Assert.Same(vibrations, Managers.Resolve<MVibrations>());
    }

    /// <summary>
    /// The calls come at 0, 8, 16 and 24 ms against a gate of 11 ms. Were the gate measured from
    /// the last pulse felt, the call at 16 ms would get through; it does not, because the skipped
    /// call at 8 ms restarted it.
    /// </summary>
    [Fact]
    public void A_skipped_pulse_still_restarts_the_gate()
    {
        using var host = new TestHost();
        var (vibrations, device, _, _) = Build(host, presets: false);

        // Each call comes within the gate of the one before it, so only the first is felt.
        for (var i = 0; i < 4; i++)
        {
            vibrations.PlayVibration(VibrationsTypes.CitySnap);
            host.Step(1, 0.008f);
        }

        Assert.Single(device.Pulses);
    }

    [Fact]
    public void A_custom_vibration_pulses_its_own_duration_and_strength_every_time()
    {
        using var host = new TestHost();
        var (vibrations, device, _, _) = Build(host, presets: false);

        vibrations.PlayVibration(VibrationsTypes.RoadDrag);
        // The repeat comes in the same frame and still pulses: custom vibrations are not held back
        // by the gate that limits default ones.
        vibrations.PlayVibration(VibrationsTypes.RoadDrag);

        Assert.Equal([(12, 40), (12, 40)], device.Pulses);
    }

    [Fact]
    public void A_device_with_presets_plays_the_preset_and_never_a_pulse()
    {
        using var host = new TestHost();
        var (vibrations, device, _, _) = Build(host, presets: true);

        vibrations.PlayVibration(VibrationsTypes.CitySnap);
        vibrations.PlayVibration(VibrationsTypes.RoadDrag);

        // The device's preset support decides the route for both kinds. Even RoadDrag, which has
        // its own duration and strength, becomes a preset here.
        Assert.Equal([HapticType.LightImpact, HapticType.Selection], device.Presets);
        Assert.Empty(device.Pulses);
    }

    [Fact]
    public void The_player_switch_gates_everything_and_marked_buttons_still_vibrate()
    {
        using var host = new TestHost();
        var (vibrations, device, data, screens) = Build(host, presets: true, enabled: false);
        var button = SceneObject.CreateUI("custom").AddComponent<Button>();
        // This marker silences the standard click sound, but must not stop the vibration.
        button.SceneObject.AddComponent<UIButtonWithCustomSoundOnClick>();

        screens.UiButtonClicked.Execute(button);
        Assert.Empty(device.Presets);

        data.VibrationEnabled.Value = true;
        // The manager follows the player data while running, so the switch works without a
        // restart.
        Assert.True(vibrations.VibrationsEnabled.Value);
        screens.UiButtonClicked.Execute(button);
        Assert.Equal([HapticType.Selection], device.Presets);
    }

    [Fact]
    public void Missing_entries_are_reported_and_played_ones_logged_when_asked()
    {
        using var host = new TestHost();
        // The entry is removed before the manager starts. The missing type gives an error, while
        // the played one is logged only because logging is switched on here.
        var (vibrations, _, _, _) = Build(host, presets: false, enableLog: true, edit: c => c.Vibrations.Remove(VibrationsTypes.CitySnap));

        vibrations.PlayVibration(VibrationsTypes.CitySnap);
        vibrations.PlayVibration(VibrationsTypes.RoadDrag);

        Assert.Equal(["<b>[MVibrations]:</b> CitySnap vibration is missing"], host.Messages(LogLevel.Error));
        Assert.Contains("<b>[MVibrations]:</b> Played RoadDrag vibration", host.Messages(LogLevel.Info));
    }

    [Fact]
    public void Without_a_configuration_the_manager_never_registers_and_the_facade_says_so()
    {
        // Build is not used, since it would supply a configuration and clear the log, and the
        // start-up errors are part of what is checked.
        using var host = new TestHost();
        var vibrations = new SceneObject("MVibrations").AddComponent<MVibrations>();
        host.Step();

        Vibrations.PlayVibration(VibrationsTypes.UIButtonClick);

        Assert.Equal(
            [
                "<b>[MVibrations]:</b> VibrationsConfig is not stated",
                "<b>[MVibrations]:</b> Couldn't initialize due to errors",
                "[MVibration]: Action failed. Vibration Manager is not initialized yet.",
            ],
            host.Messages(LogLevel.Error));
        Assert.Null(Managers.Resolve<MVibrations>());
        Assert.NotNull(vibrations);
    }

    [Fact]
    public void The_desktop_motor_has_no_presets_and_logs_the_pulses_it_is_given()
    {
        using var host = new TestHost();
        var desktop = new DesktopVibrationDevice();

        desktop.Vibrate(10, 10);

        Assert.False(desktop.SupportsHapticPresets);
        Assert.Equal(["[Vibration]: 10 ms at 10"], host.Messages(LogLevel.Info));
    }

    private static (MVibrations Vibrations, FakeVibrationDevice Device, MData Data, UIManager Screens) Build(
        TestHost host, bool presets, bool enabled = true, bool enableLog = false, Action<VibrationsConfig>? edit = null)
    {
        var config = ConfigLibrary.Load().Get<VibrationsConfig>();
        edit?.Invoke(config);
        var device = new FakeVibrationDevice(presets);
        MVibrations vibrations;
        MData data;
        UIManager screens;
        // Adding a component would otherwise let its life cycle run before the fields below are
        // set, and the manager would start without its configuration or device.
        using (host.Host.Scenes.DeferLifecycle())
        {
            new SceneObject("MConfig").AddComponent<MConfig>();
            data = new SceneObject("MData").AddComponent<MData>();
            vibrations = new SceneObject("MVibrations").AddComponent<MVibrations>();
            vibrations._vibrationsConfig = config;
            vibrations._enableLog = enableLog;
            vibrations._device = device;
            screens = MainScene.ScreenManager(new UIConfig());
        }

        host.Step();
        // Start-up messages are dropped so that tests can compare the whole log with what they
        // caused themselves.
        host.Logs.Clear();
        // Set only after start-up, so a disabled scene also depends on the manager following the
        // change.
        data.VibrationEnabled.Value = enabled;
        return (vibrations, device, data, screens);
    }
}
