using Engine.Timing;
using Orlick.Utilities;

namespace Orlick.Core.UI;

/// <summary>
/// One pulse in real time: from the default value to the pulse value, a hold at the peak, and back. A call
/// while pulsing queues one repeat at most. The value is computed late in every frame; idle costs nothing.
/// </summary>
public abstract class OneTimePulse : MBWithLog
{
    // Authored.
    internal float _pulseInDuration = 0.1f;
    internal float _onPeakDuration;
    internal float _pulseOutDuration = 0.2f;

    private protected bool _isInitialized;
    private protected bool _isPulsing;
    private protected bool _hasQueuedPulse;
    private protected float _pulseStartTime;
    private bool _ready;

    public float AnimationDuration => _pulseInDuration + _onPeakDuration + _pulseOutDuration;

    /// <summary>True from a pulse's start until it is back at the default.</summary>
    public bool IsPulsing => _isPulsing;

    public void Pulse()
    {
        if (!Initialize())
        {
            return;
        }

        if (_isPulsing)
        {
            _hasQueuedPulse = true;
            return;
        }

        _isPulsing = true;
        _pulseStartTime = GameTime.UnscaledTime;
    }

    public void ResetToDefault()
    {
        if (!Initialize())
        {
            return;
        }

        _isPulsing = false;
        _hasQueuedPulse = false;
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

        var e = GameTime.UnscaledTime - _pulseStartTime;
        var rise = _pulseInDuration;
        var peak = _onPeakDuration;
        var fall = _pulseOutDuration;
        if (e <= rise)
        {
            Write(rise > 0 ? Math.Clamp(e / rise, 0f, 1f) : 1f);
        }
        else if (e <= rise + peak)
        {
            Write(1f);
        }
        else if (e <= rise + peak + fall)
        {
            Write(1f - Math.Clamp((e - rise - peak) / fall, 0f, 1f));
        }
        else if (_hasQueuedPulse)
        {
            _hasQueuedPulse = false;
            _pulseStartTime = GameTime.UnscaledTime;
        }
        else
        {
            Write(0f);
            _isPulsing = false;
        }
    }

    private bool Initialize()
    {
        if (!_isInitialized)
        {
            _isInitialized = true;
            _isPulsing = false;
            _hasQueuedPulse = false;
            _ready = Setup();
        }

        return _ready;
    }
}
