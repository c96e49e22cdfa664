using Engine.Timing;

namespace Orlick.Utilities;

/// <summary>
/// What the on/off switches share: set-up on first use, a timed switch computed late in every frame from
/// the time since it began (nothing to do while resting), the instant switch, and resting hidden when the
/// object itself is switched off mid-way. Each kind supplies the quantity it moves between shown and hidden.
/// </summary>
public abstract class SmoothActiveStateSwitch : MBWithLog, IWithSmoothSwitch
{
    // Authored.
    internal bool _useCustomSwitchDuration;
    internal float _overridenSwitchDuration;
    internal bool _useScaledTime;

    private protected bool _isInitialized;
    private protected bool _switchInProgress;
    private protected bool _targetIsActive;
    private protected float _startTime;

    private protected SmoothActiveStateSwitch(float defaultDuration, bool useScaledTime)
    {
        _overridenSwitchDuration = defaultDuration;
        _useScaledTime = useScaledTime;
    }

    public virtual bool IsAnimationInProgress => SceneObject.ActiveSelf && _switchInProgress;

    public virtual float SwitchDuration => _useCustomSwitchDuration ? _overridenSwitchDuration : DefaultSwitchDuration;

    /// <summary>The class's own duration constant.</summary>
    private protected abstract float DefaultSwitchDuration { get; }

    /// <summary>Whether the switch follows the scaled game time (otherwise real time).</summary>
    private protected virtual bool FollowsScaledTime => _useScaledTime;

    private float Now => FollowsScaledTime ? GameTime.Time : GameTime.UnscaledTime;

    public virtual void SmoothSetActive(bool isActive)
    {
        Initialize();
        if (isActive == _targetIsActive)
        {
            return;
        }

        _targetIsActive = isActive;
        if (isActive)
        {
            SceneObject.SetActive(true);
        }

        BeginSwitch(isActive);
        _startTime = Now;
        _switchInProgress = true;
    }

    public virtual void InstantSetActive(bool isActive)
    {
        Initialize();
        _switchInProgress = false;
        _targetIsActive = isActive;
        ApplyAtOnce(isActive);
        SceneObject.SetActive(isActive);
    }

    /// <summary>Captures the default of the quantity and shows it as the object's own active flag says.</summary>
    private protected abstract void Setup(bool isActive);

    /// <summary>Records the present value as the start and the shown or hidden value as the end.</summary>
    private protected abstract void BeginSwitch(bool isActive);

    /// <summary>Writes start + (end − start) × <paramref name="t"/>.</summary>
    private protected abstract void Step(float t);

    private protected abstract void ApplyAtOnce(bool isActive);

    private protected virtual void EndSwitch(bool isActive)
    {
    }

    protected override void OnCreated() => Initialize();

    protected override void OnLateUpdate()
    {
        if (!_switchInProgress)
        {
            return;
        }

        var duration = SwitchDuration;
        var t = duration > 0 ? Math.Clamp((Now - _startTime) / duration, 0f, 1f) : 1f;
        Step(t);
        if (t < 1f)
        {
            return;
        }

        _switchInProgress = false;
        EndSwitch(_targetIsActive);
        if (!_targetIsActive)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDisabled()
    {
        // Switched off itself (not only through a parent): rest hidden rather than frozen mid-way.
        if (!SceneObject.ActiveSelf)
        {
            InstantSetActive(false);
        }
    }

    private void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        _targetIsActive = SceneObject.ActiveSelf;
        _switchInProgress = false;
        Setup(_targetIsActive);
    }
}
