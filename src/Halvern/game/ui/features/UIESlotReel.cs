using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Configs;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// One reel: a looping strip of symbols scrolled under its cells, which spins up, cruises, and stops on a
/// given symbol with a back-ease. Everything runs on real time, stepped each frame; a spin allocates its
/// awaitable once and nothing per frame.
/// </summary>
public sealed class UIESlotReel : MBWithLog
{
    // Authored.
    internal List<Image> _symbolImages = new();
    internal float _cellHeight = 220f;
    internal int _stripLength = 24;
    internal Vector2 _symbolBoxSize = new(140f, 115f);
    internal float _centerPulseScale = 1.2f;
    internal float _centerPulseDuration = 0.3f;
    internal int _centerPulseRepeats = 2;

    private readonly List<SlotSymbolType> _strip = new();
    private Func<SlotSymbolType, Sprite?>? _getSymbolSprite;
    private Func<SlotSymbolType, Rect>? _getSymbolContentRect;
    private float _position;
    private int _centerCellIndex;
    private int _pulseVersion;

    private Stage _stage;
    private SlotReelSpinSettings _settings;
    private SlotSymbolType _target;
    private float _time;
    private float _stopStart;
    private float _stopEnd;
    private float _stopDuration;
    private TaskCompletionSource? _spin;
    private CancellationTokenRegistration _cancellation;

    private int _pulsingVersion = -1;
    private int _pulseRepeat;
    private float _pulseTime;

    private enum Stage
    {
        Idle,
        Cruise,
        Stop,
    }

    /// <summary>The reel's place on its strip, in cells; it only grows, and is read modulo the strip.</summary>
    public float Position => _position;

    public IReadOnlyList<SlotSymbolType> Strip => _strip;

    public RectTransform? CenterSymbolRt => _symbolImages.Count > _centerCellIndex ? _symbolImages[_centerCellIndex].RectTransform : null;

    /// <summary>Where a stop ends: the first whole position at least the least run-out (1 at least) ahead.</summary>
    public static float StopPosition(float start, float minStopDistance) => MathF.Ceiling(start + MathF.Max(minStopDistance, 1f));

    public void Init(Func<SlotSymbolType, Sprite?> getSymbolSprite, Func<SlotSymbolType, Rect> getSymbolContentRect, Func<SlotSymbolType> pickRandomSymbol)
    {
        ArgumentNullException.ThrowIfNull(pickRandomSymbol);
        _getSymbolSprite = getSymbolSprite;
        _getSymbolContentRect = getSymbolContentRect;
        _centerCellIndex = _symbolImages.Count / 2;
        _strip.Clear();
        for (var i = 0; i < _stripLength; i++)
        {
            _strip.Add(pickRandomSymbol());
        }

        _position = 0f;
        RefreshCells();
    }

    /// <summary>A position on the strip, wrapped into 0 … length − 1 (negative positions wrap from the end).</summary>
    public int GetStripIndex(int position)
    {
        var length = Math.Max(1, _strip.Count);
        var index = position % length;
        return index < 0 ? index + length : index;
    }

    /// <summary>Spins until the reel rests on <paramref name="targetSymbol"/>; ends early (cancelled) when the token fires.</summary>
    public Task SpinTo(SlotSymbolType targetSymbol, SlotReelSpinSettings settings, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            return Task.FromCanceled(token);
        }

        EndSpin();
        ResetCenterPulse();
        _settings = settings;
        _target = targetSymbol;
        _time = 0f;
        _stage = Stage.Cruise;
        _spin = new TaskCompletionSource();
        var spin = _spin;
        _cancellation = token.Register(static state => ((UIESlotReel)state!).CancelSpin(), this);

        // The first step belongs to the frame the spin starts in.
        Step(GameTime.UnscaledDeltaTime);
        return spin.Task;
    }

    /// <summary>Jumps to the nearest whole position (halves to the even one) and shows the symbol there.</summary>
    public void SetCenterSymbol(SlotSymbolType symbol)
    {
        _position = MathF.Round(_position, MidpointRounding.ToEven);
        if (_strip.Count > 0)
        {
            _strip[GetStripIndex((int)_position)] = symbol;
        }

        ResetCenterPulse();
        RefreshCells();
    }

    public void ResetCenterPulse()
    {
        _pulseVersion++;
        _pulsingVersion = -1;
        foreach (var cell in _symbolImages)
        {
            cell.RectTransform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Pulses the centre symbol a few times; a new pulse restarts it.</summary>
    public void PulseCenterSymbol()
    {
        _pulseVersion++;
        _pulsingVersion = _pulseVersion;
        _pulseRepeat = 0;
        _pulseTime = 0f;
    }

    public void RefreshCells()
    {
        var whole = (int)MathF.Floor(_position);
        for (var i = 0; i < _symbolImages.Count; i++)
        {
            var cell = _symbolImages[i];
            if (_strip.Count > 0)
            {
                var symbol = _strip[GetStripIndex(whole + i - _centerCellIndex)];
                cell.SetSpriteFittedByContent(_getSymbolSprite?.Invoke(symbol), _getSymbolContentRect?.Invoke(symbol) ?? SlotSymbolData.FullIconContentRect, _symbolBoxSize);
            }

            cell.RectTransform.AnchoredPosition = new Vector2(0f, (whole - _position + i - _centerCellIndex) * _cellHeight);
        }
    }

    protected override void OnUpdate()
    {
        if (_stage != Stage.Idle)
        {
            Step(GameTime.UnscaledDeltaTime);
        }

        if (_pulsingVersion == _pulseVersion)
        {
            StepPulse(GameTime.UnscaledDeltaTime);
        }
    }

    protected override void OnDestroyed()
    {
        _cancellation.Dispose();
        _spin?.TrySetCanceled();
    }

    /// <summary>Speeds up and cruises, then eases out past the stop and back onto it.</summary>
    private void Step(float dt)
    {
        if (_stage == Stage.Cruise)
        {
            var acceleration = _settings.AccelerationDuration;
            if (_time < acceleration + _settings.CruiseDuration)
            {
                _time += dt;
                var speedUp = acceleration <= 0 ? 1f : Math.Clamp(_time / acceleration, 0f, 1f);
                _position += dt * _settings.SymbolsPerSecond * speedUp;
                RefreshCells();
                return;
            }

            // The back-ease leaves at cruise speed.
            _stopStart = _position;
            _stopEnd = StopPosition(_stopStart, _settings.MinStopDistance);
            _stopDuration = (_settings.StopOvershoot + 3f) * (_stopEnd - _stopStart) / MathF.Max(_settings.SymbolsPerSecond, 0.01f);
            if (_strip.Count > 0)
            {
                _strip[GetStripIndex((int)_stopEnd)] = _target;
            }

            _time = 0f;
            _stage = Stage.Stop;
        }

        if (_time < _stopDuration)
        {
            _time += dt;
            var u = Math.Clamp(_time / _stopDuration, 0f, 1f) - 1f;
            var overshoot = _settings.StopOvershoot;
            _position = _stopStart + ((_stopEnd - _stopStart) * (1f + ((overshoot + 1f) * u * u * u) + (overshoot * u * u)));
            RefreshCells();
            return;
        }

        _position = _stopEnd;
        RefreshCells();
        var spin = _spin;
        EndSpin();
        spin?.TrySetResult();
    }

    private void CancelSpin()
    {
        var spin = _spin;
        EndSpin();
        spin?.TrySetCanceled();
    }

    private void EndSpin()
    {
        _stage = Stage.Idle;
        _spin = null;
        _cancellation.Dispose();
        _cancellation = default;
    }

    private void StepPulse(float dt)
    {
        var cell = CenterSymbolRt;
        if (cell == null || _centerPulseDuration <= 0)
        {
            _pulsingVersion = -1;
            return;
        }

        _pulseTime += dt;
        if (_pulseTime >= _centerPulseDuration)
        {
            _pulseTime = 0f;
            _pulseRepeat++;
            if (_pulseRepeat >= _centerPulseRepeats)
            {
                _pulsingVersion = -1;
                cell.LocalScale = Vector3.One;
                return;
            }
        }

        var scale = 1f + ((_centerPulseScale - 1f) * MathF.Sin(MathF.PI * Math.Clamp(_pulseTime / _centerPulseDuration, 0f, 1f)));
        cell.LocalScale = new Vector3(scale, scale, scale);
    }
}
