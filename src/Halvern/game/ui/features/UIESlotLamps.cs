using Engine.Timing;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// The lamps around the slot machine, in real time: an idle chase that fades each lamp in and out, a fast
/// chase that switches at once while the reels spin, and a blink of all lamps together after a win. A lamp's
/// glow is its graphic's colour alpha.
/// </summary>
public sealed class UIESlotLamps : MBWithLog
{
    // Authored.
    internal List<Graphic> _lampGlows = new();
    internal float _idleStepDuration = 0.3f;
    internal int _idleChaseGap = 4;
    internal float _spinStepDuration = 0.06f;
    internal int _spinChaseGap = 3;
    internal float _winBlinkStepDuration = 0.15f;
    internal float _winBlinkDuration = 1.5f;
    internal float _glowFadeSpeed = 8f;

    private readonly List<float> _lampGlowAlphas = new();
    private bool _isSpinning;
    private float _winBlinkEndTime;
    private float _stepTimer;
    private int _stepIndex;

    public bool IsSpinning => _isSpinning;

    /// <summary>The glow of each lamp as last applied.</summary>
    public IReadOnlyList<float> Alphas => _lampGlowAlphas;

    public void SetSpinning(bool spinning)
    {
        _isSpinning = spinning;
        _stepTimer = 0f;
    }

    public void PlayWin()
    {
        _stepTimer = 0f;
        _winBlinkEndTime = GameTime.UnscaledTime + _winBlinkDuration;
    }

    public void ResetState()
    {
        _isSpinning = false;
        _stepTimer = 0f;
        _stepIndex = 0;
        _winBlinkEndTime = 0f;
    }

    /// <summary>Whether the lamp is one of the lit ones of the chase at the current step (one in every <paramref name="chaseGap"/>).</summary>
    public bool IsChaseLampLit(int lampIndex, int chaseGap)
    {
        var gap = Math.Max(1, chaseGap);
        var offset = (lampIndex - _stepIndex) % gap;
        return (offset < 0 ? offset + gap : offset) == 0;
    }

    protected override void OnUpdate() => Tick(GameTime.UnscaledTime, GameTime.UnscaledDeltaTime);

    private void Tick(float now, float dt)
    {
        var blinking = now < _winBlinkEndTime;
        var step = blinking ? _winBlinkStepDuration : _isSpinning ? _spinStepDuration : _idleStepDuration;
        _stepTimer += dt;
        if (_stepTimer >= step)
        {
            _stepTimer = 0f;
            _stepIndex++;
        }

        while (_lampGlowAlphas.Count < _lampGlows.Count)
        {
            _lampGlowAlphas.Add(0f);
        }

        for (var i = 0; i < _lampGlows.Count; i++)
        {
            float alpha;
            if (blinking)
            {
                alpha = _stepIndex % 2 == 0 ? 1f : 0f;
            }
            else
            {
                var target = IsChaseLampLit(i, _isSpinning ? _spinChaseGap : _idleChaseGap) ? 1f : 0f;
                var previous = _lampGlowAlphas[i];
                var most = _glowFadeSpeed * dt;
                alpha = _isSpinning ? target : previous + Math.Clamp(target - previous, -most, most);
            }

            _lampGlowAlphas[i] = alpha;
            var lamp = _lampGlows[i];
            lamp.Color = lamp.Color with { A = alpha };
        }
    }
}
