using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Timing;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// The map's clock: the product of every active speed multiplier, each eased back to 1 over an expiry
/// phase, and 0 while the world is paused or before the manager has initialised. Everything that moves
/// on the map uses <see cref="DeltaTime"/> or <see cref="FixedDeltaTime"/> instead of the engine's times.
/// </summary>
public sealed class MGameplayTime : Manager<MGameplayTime>
{
    private static float _timeScale;

    private readonly Dictionary<float, MultiplierData> _activeMultipliers = new();
    private readonly List<float> _expiredMultipliersBuffer = new();
    private bool _isPaused;

    static MGameplayTime() => GameHost.RegisterStaticReset(static () => _timeScale = 0f);

    /// <summary>Shape of the return to 1 during a multiplier's expiry phase (input 0..1, output clamped to 0..1).</summary>
    public AnimationCurve MultiplierExpireCurve { get; set; } = AnimationCurve.EaseInOut(0, 0, 1, 1);

    /// <summary>Seconds of the expiry phase added at the end of every multiplier.</summary>
    public float ExpireDuration { get; set; } = 1f;

    /// <summary>Fired on every speed-up request.</summary>
    public ReactiveCommand SpeedUpActivated { get; } = new();

    /// <summary>The engine's unscaled frame time at the gameplay scale.</summary>
    public static float DeltaTime => GameTime.UnscaledDeltaTime * _timeScale;

    /// <summary>The engine's unscaled physics-step time at the gameplay scale.</summary>
    public static float FixedDeltaTime => GameTime.FixedUnscaledDeltaTime * _timeScale;

    /// <summary>The current gameplay time scale.</summary>
    public static float TimeScale => _timeScale;

    /// <summary>Waits one frame, then finishes on the first frame after <paramref name="duration"/> seconds of gameplay time.</summary>
    public static IEnumerator DelayInGameplayTime(float duration)
    {
        yield return null;
        var elapsed = 0f;
        while (true)
        {
            elapsed += DeltaTime;
            if (elapsed / duration > 1)
            {
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Starts the multiplier, or extends it when the new total is longer than what it has left.</summary>
    public void SpeedUpForFixedTime(float speedMultiplier, float duration)
    {
        SpeedUpActivated.Execute(Unit.Default);
        var total = ExpireDuration + duration;
        if (!_activeMultipliers.TryGetValue(speedMultiplier, out var data))
        {
            _activeMultipliers.Add(speedMultiplier, new MultiplierData { SmoothedMultiplier = speedMultiplier, Duration = total });
        }
        else if (total > data.Duration)
        {
            data.Duration = total;
        }
    }

    /// <summary>Ends the multiplier at the next physics step.</summary>
    public void RemoveMultiplier(float speedMultiplier)
    {
        if (_activeMultipliers.TryGetValue(speedMultiplier, out var data))
        {
            data.Duration = 0;
        }
    }

    public void PauseTime() => _isPaused = true;

    public void ResumeTime() => _isPaused = false;

    protected override Task ManagerInitialization()
    {
        _isPaused = false;
        ResetTimeScale();
        Observable.EveryUpdate(LoopTiming.FixedUpdate).Subscribe(this, static (_, m) =>
        {
            m.ManageMultipliers();
            m.CalculateTimeScale();
        }).AddTo(LifetimeDisposables);
        Events.ContinentGameplayStarted.Subscribe(this, static (_, m) => m.ResetTimeScale()).AddTo(LifetimeDisposables);
        Events.ContinentGameplayFinished.Subscribe(this, static (_, m) => m.ResetTimeScale()).AddTo(LifetimeDisposables);
        return Task.CompletedTask;
    }

    private void ResetTimeScale()
    {
        _isPaused = false;
        _activeMultipliers.Clear();
        _timeScale = 1f;
    }

    private void ManageMultipliers()
    {
        _expiredMultipliersBuffer.Clear();
        var step = GameTime.FixedDeltaTime;
        foreach (var (multiplier, data) in _activeMultipliers)
        {
            data.Duration -= step;
            if (data.Duration <= 0)
            {
                _expiredMultipliersBuffer.Add(multiplier);
            }
            else if (data.Duration <= ExpireDuration)
            {
                var eased = MultiplierExpireCurve.Evaluate(1 - (data.Duration / ExpireDuration));
                data.SmoothedMultiplier = multiplier + ((1 - multiplier) * Math.Clamp(eased, 0f, 1f));
            }
            else
            {
                data.SmoothedMultiplier = multiplier;
            }
        }

        foreach (var expired in _expiredMultipliersBuffer)
        {
            _activeMultipliers.Remove(expired);
        }
    }

    private void CalculateTimeScale()
    {
        if (_isPaused)
        {
            _timeScale = 0f;
            return;
        }

        var scale = 1f;
        foreach (var data in _activeMultipliers.Values)
        {
            scale *= data.SmoothedMultiplier;
        }

        _timeScale = scale;
    }

    /// <summary>One active speed multiplier.</summary>
    public sealed class MultiplierData
    {
        /// <summary>What the multiplier contributes to the time scale now.</summary>
        public float SmoothedMultiplier;

        /// <summary>Seconds left before removal, expiry phase included.</summary>
        public float Duration;
    }
}
