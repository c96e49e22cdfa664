using Engine.Timing;
using Halvern.Configs;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Plays the game's vibrations from the vibrations configuration, following the player's vibration
/// switch: a haptic preset where the device has presets, a timed pulse otherwise. Every button click vibrates.
/// </summary>
public sealed class MVibrations : Manager<MVibrations>
{
    /// <summary>Shortest game time between two default pulses, so a burst of clicks gives one.</summary>
    private const float DEFAULT_PULSE_INTERVAL = 0.011f;
    private const int DEFAULT_PULSE_MILLISECONDS = 10;
    private const int DEFAULT_PULSE_AMPLITUDE = 10;

    // Authored with the scene.
    internal VibrationsConfig? _vibrationsConfig;
    internal bool _enableLog;
    internal IVibrationDevice _device = new DesktopVibrationDevice();

    private float _lastVibrationStartTime;

    public ReactiveProperty<bool> VibrationsEnabled { get; } = new(false);

    public void PlayVibration(VibrationsTypes vibrationType)
    {
        if (!VibrationsEnabled.Value)
        {
            return;
        }

        if (_vibrationsConfig == null || !_vibrationsConfig.Vibrations.TryGetValue(vibrationType, out var parameters))
        {
            LogError($"{vibrationType} vibration is missing");
            return;
        }

        if (_device.SupportsHapticPresets)
        {
            _device.PlayPreset(parameters.HapticType);
        }
        else
        {
            var now = GameTime.Time;
            if (parameters.UseCustom)
            {
                _device.Vibrate(parameters.Duration, parameters.Strength);
            }
            else if (now - _lastVibrationStartTime > DEFAULT_PULSE_INTERVAL)
            {
                _device.Vibrate(DEFAULT_PULSE_MILLISECONDS, DEFAULT_PULSE_AMPLITUDE);
            }

            _lastVibrationStartTime = now;
        }

        if (_enableLog)
        {
            Log($"Played {vibrationType} vibration");
        }
    }

    protected override async Task ManagerInitialization()
    {
        if (_vibrationsConfig == null)
        {
            LogError("VibrationsConfig is not stated");
            LogError("Couldn't initialize due to errors");
            AbortRegistration();
            return;
        }

        var data = await Managers.ResolveAsync<MData>();
        data?.VibrationEnabled
            .Subscribe(this, static (on, m) => m.VibrationsEnabled.Value = on)
            .AddTo(LifetimeDisposables);
        FollowClicks().RunParallel();
    }

    /// <summary>Every click under a screen buzzes, once the screen manager is there; the vibrations do not wait for it.</summary>
    private async Task FollowClicks()
    {
        var screens = await Managers.ResolveAsync<UIManager>();
        if (screens == null || !IsActiveAndEnabled)
        {
            return;
        }

        screens.UiButtonClicked
            .Subscribe(this, static (_, m) => m.PlayVibration(VibrationsTypes.UIButtonClick))
            .AddTo(LifetimeDisposables);
    }
}
