using Engine.Timing;
using Orlick.Utilities;

namespace Orlick.Core.UI;

/// <summary>
/// A pulse that repeats until switched off: half a cycle from the default value to the pulse value, half
/// back. Switching off lets the running cycle return to the default first. Computed late in every frame.
/// </summary>
public abstract class LoopPulse : MBWithLog
{
    // Authored.
    internal float _pulseCycleDuration = 0.5f;
    internal bool _useScaledTime;

    private protected bool _isInitialized;
    private protected bool _isPulsing;
    private protected bool _isStopping;
    private protected float _cycleStartTime;
    private protected bool _isRising;
    private bool _ready;

    public float AnimationDuration => _pulseCycleDuration;

    private float Now => _useScaledTime ? GameTime.Time : GameTime.UnscaledTime;

    public void EnablePulse()
    {
        if (!Initialize() || (_isPulsing && !_isStopping))
        {
            return;
        }

        _isPulsing = true;
        _isStopping = false;
        _isRising = true;
        _cycleStartTime = Now;
    }

    public void DisablePulse()
    {
        if (Initialize() && _isPulsing)
        {
            _isStopping = true;
        }
    }

    public void SetPulseState(bool isEnabled)
    {
        if (isEnabled)
        {
            EnablePulse();
        }
        else
        {
            DisablePulse();
        }
    }

    public void ResetToDefault()
    {
        if (!Initialize())
        {
            return;
        }

        _isPulsing = false;
        _isStopping = false;
        Write(0f);
    }

    /// <summary>Finds the target and records its default; false when there is nothing to pulse.</summary>
    private protected abstract bool Setup();

    /// <summary>Writes the value that lies the fraction <paramref name="towardsPulse"/> of the way from the default to the pulse value.</summary>
    private protected abstract void Write(float towardsPulse);

    protected override void OnCreated() => Initialize();

    protected override void OnLateUpdate()
    {
        if (!_isPulsing)
        {
            return;
        }

        var half = _pulseCycleDuration * 0.5f;
        var b = half > 0 ? (Now - _cycleStartTime) / half : 1f;
        if (_isRising)
        {
            if (b >= 1f)
            {
                Write(1f);
                _isRising = false;
                _cycleStartTime = Now;
            }
            else
            {
                Write(b);
            }

            return;
        }

        if (b < 1f)
        {
            Write(1f - b);
            return;
        }

        Write(0f);
        if (_isStopping)
        {
            _isPulsing = false;
            _isStopping = false;
        }
        else
        {
            _isRising = true;
            _cycleStartTime = Now;
        }
    }

    private bool Initialize()
    {
        if (!_isInitialized)
        {
            _isInitialized = true;
            _isPulsing = false;
            _isStopping = false;
            _ready = Setup();
        }

        return _ready;
    }
}
