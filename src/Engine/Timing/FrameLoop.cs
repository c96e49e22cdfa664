/*
 * Runs the per-frame work in phases that the host calls one by one: fixed steps, starts, update,
 * late update and end of frame. Refresh decides whether a behaviour is live and queues it for its
 * first start; RunStarts drains that queue and joins started behaviours to the frame lists, whose
 * passes call the hooks and drop what is no longer live. The flags on each behaviour (IsLive,
 * IsStarted, StartQueued, Listed) carry the state between these steps and keep it from being
 * queued or listed twice. InstallReactiveDefaults replaces R3's global providers and Shutdown puts
 * them back.
 */
using Engine.Scenes;
using R3;

namespace Engine.Timing;

/// <summary>
/// The host's per-frame machinery: the behaviours that have per-frame hooks, the start queue, the
/// awaitables, the R3 providers and the main-thread queue. See <see cref="GameHost"/> for the order.
/// </summary>
internal sealed class FrameLoop
{
    /// <summary>
    /// Static lambdas held in fields, so a pass allocates no closure; the bool they return tells
    /// the list whether to keep the entry.
    /// </summary>
    private static readonly Func<Behaviour, FrameLoop, bool> UpdateOne = static (b, _) => Run(b, HookMask.Update, static x => x.CallUpdate());
    private static readonly Func<Behaviour, FrameLoop, bool> LateUpdateOne = static (b, _) => Run(b, HookMask.LateUpdate, static x => x.CallLateUpdate());
    private static readonly Func<Behaviour, FrameLoop, bool> FixedUpdateOne = static (b, _) => Run(b, HookMask.FixedUpdate, static x => x.CallFixedUpdate());
    private static readonly Func<FrameWaiter, HostClock, bool> PollWaiter = static (w, c) => w.Poll(c);

    private readonly GameHost _host;
    private readonly FrameWorkList<Behaviour> _update = new();
    private readonly FrameWorkList<Behaviour> _lateUpdate = new();
    private readonly FrameWorkList<Behaviour> _fixedUpdate = new();
    private readonly List<Behaviour> _appListeners = new();
    private readonly FrameWorkList<FrameWaiter> _waiters = new();
    private readonly FrameWorkList<FrameWaiter> _endOfFrameWaiters = new();
    /// <summary>
    /// Two buffers that RunStarts swaps: Refresh adds only to _startingNext, so the list being
    /// walked does not grow under the loop.
    /// </summary>
    private List<Behaviour> _starting = new();
    private List<Behaviour> _startingNext = new();
    /// <summary>
    /// Null until InstallReactiveDefaults has run, which Shutdown takes as nothing to restore.
    /// </summary>
    private FrameProvider? _previousFrameProvider;
    private TimeProvider? _previousTimeProvider;

    public FrameLoop(GameHost host)
    {
        _host = host;
        Clock = host.Clock;
        Context = new MainThreadContext(host.MainThread);
        // The three frame providers report the same frame count and differ only in the phase that
        // runs them.
        UpdateFrames = new LoopFrameProvider(() => Clock.FrameCount);
        LateUpdateFrames = new LoopFrameProvider(() => Clock.FrameCount);
        FixedFrames = new LoopFrameProvider(() => Clock.FrameCount);
        ScaledTime = new LoopTimeProvider(() => Clock.Time);
        UnscaledTime = new LoopTimeProvider(() => Clock.UnscaledTime);
        RealTime = new LoopTimeProvider(() => Clock.RealTime);
    }

    public HostClock Clock { get; }

    public MainThreadContext Context { get; }

    public LoopFrameProvider UpdateFrames { get; }

    public LoopFrameProvider LateUpdateFrames { get; }

    public LoopFrameProvider FixedFrames { get; }

    public LoopTimeProvider ScaledTime { get; }

    public LoopTimeProvider UnscaledTime { get; }

    public LoopTimeProvider RealTime { get; }

    /// <summary>
    /// Call once: a second call would store this loop's own providers as the previous ones.
    /// </summary>
    public void InstallReactiveDefaults()
    {
        _previousFrameProvider = ObservableSystem.DefaultFrameProvider;
        _previousTimeProvider = ObservableSystem.DefaultTimeProvider;
        ObservableSystem.DefaultFrameProvider = UpdateFrames;
        ObservableSystem.DefaultTimeProvider = ScaledTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Exception(e));
    }

    /// <summary>
    /// The flag picks the phase that polls the waiter: RunEndOfFrame when true, RunUpdate when
    /// false.
    /// </summary>
    public Task AddWaiter(FrameWaiter waiter, bool endOfFrame)
    {
        (endOfFrame ? _endOfFrameWaiters : _waiters).Add(waiter);
        return waiter.Task;
    }

    /// <summary>Brings a behaviour's hooks in line with its object's activity and its own enabled flag.</summary>
    public void Refresh(Behaviour b)
    {
        // Nothing is recorded for a deferred behaviour, so it needs another Refresh once the flag
        // is cleared.
        if (b.Deferred)
        {
            return;
        }

        var o = b.SceneObject;
        var active = !b.IsDestroyed && o.ActiveInHierarchy;
        if (active && !b.IsCreated)
        {
            // Set before the hook, so a nested Refresh from inside it, or an exception, does not
            // lead to a second call.
            b.IsCreated = true;
            CallSafely(b, static x => x.CallCreated());
            // The hook may have destroyed the behaviour or deactivated its object, so the earlier
            // answer is stale.
            active = !b.IsDestroyed && o.ActiveInHierarchy;
        }

        var live = active && b.Enabled;
        // Also ends the outer call when a nested Refresh during the created hook has already made
        // the change.
        if (live == b.IsLive)
        {
            return;
        }

        b.IsLive = live;
        if (live)
        {
            if (IsAppListener(b))
            {
                _appListeners.Add(b);
            }

            // A behaviour started earlier rejoins at once; a new one waits for RunStarts. Enabled,
            // disabled and enabled again before that, it is still queued only once.
            if (b.IsStarted)
            {
                JoinFrameLists(b);
            }
            else if (!b.StartQueued)
            {
                b.StartQueued = true;
                _startingNext.Add(b);
            }

            CallSafely(b, static x => x.CallEnabled());
        }
        else
        {
            // The frame lists drop it on their next pass; only a listener is looked for among the listeners.
            if (IsAppListener(b))
            {
                _appListeners.Remove(b);
            }

            CallSafely(b, static x => x.CallDisabled());
        }
    }

    /// <summary>
    /// Runs as many steps as the clock grants, possibly none; the finally block resets the flag
    /// even if a step throws.
    /// </summary>
    public void RunFixedSteps()
    {
        while (Clock.TryTakeFixedStep())
        {
            Clock.InFixedStep = true;
            try
            {
                _fixedUpdate.Run(this, FixedUpdateOne);
                FixedFrames.Run();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
    }

    public void RunStarts()
    {
        if (_startingNext.Count == 0)
        {
            return;
        }

        // Behaviours enabled by a start hook wait for the next frame.
        (_starting, _startingNext) = (_startingNext, _starting);
        for (var i = 0; i < _starting.Count; i++)
        {
            var b = _starting[i];
            // Cleared before the checks, so a behaviour skipped here because it was disabled can
            // be queued again later.
            b.StartQueued = false;
            if (!b.IsLive || b.IsStarted)
            {
                continue;
            }

            // Set before the hook: if the hook disables and re-enables its behaviour, Refresh
            // joins the lists directly instead of queueing a second start.
            b.IsStarted = true;
            CallSafely(b, static x => x.CallStarted());
            // A behaviour its start hook disabled stays out of the lists until Refresh finds it
            // live again.
            if (b.IsLive)
            {
                JoinFrameLists(b);
            }
        }

        _starting.Clear();
    }

    public void RunUpdate()
    {
        _update.Run(this, UpdateOne);
        UpdateFrames.Run();
        ScaledTime.Run();
        UnscaledTime.Run();
        RealTime.Run();
        _waiters.Run(Clock, PollWaiter);
        // Last, so that work posted to the context by the steps above can run in this same frame.
        Context.RunPending();
    }

    public void RunLateUpdate()
    {
        _lateUpdate.Run(this, LateUpdateOne);
        LateUpdateFrames.Run();
    }

    public void RunEndOfFrame()
    {
        if (_endOfFrameWaiters.Count > 0)
        {
            _endOfFrameWaiters.Run(Clock, PollWaiter);
            Context.RunPending();
        }

        // After the end-of-frame waiters, so their continuations run before the deferred
        // destruction.
        _host.Scenes.RunDeferredDestruction();
    }

    public void NotifyPause(bool paused)
    {
        // Walks a copy because a hook may enable or disable listeners, which changes the list;
        // IsLive then skips those disabled since the copy.
        foreach (var b in _appListeners.ToArray())
        {
            if (b.IsLive && (b.Hooks & HookMask.Pause) != 0)
            {
                CallSafely(b, x => x.CallApplicationPause(paused));
            }
        }
    }

    public void NotifyFocus(bool focused)
    {
        foreach (var b in _appListeners.ToArray())
        {
            if (b.IsLive && (b.Hooks & HookMask.Focus) != 0)
            {
                CallSafely(b, x => x.CallApplicationFocus(focused));
            }
        }
    }

    /// <summary>
    /// The loaded scenes' behaviours hear of the quit before the persistent ones, the order the host
    /// destroys them in: long-lived services are still there for everyone who calls them on the way out.
    /// </summary>
    public void NotifyQuit()
    {
        var listeners = _appListeners.ToArray();
        var persistent = _host.Scenes.PersistentScene;
        NotifyQuit(listeners, persistent, persistentPass: false);
        NotifyQuit(listeners, persistent, persistentPass: true);
    }

    public void Shutdown()
    {
        // Restored only while this loop's provider is still the default, so one installed later by
        // other code stays.
        if (ObservableSystem.DefaultFrameProvider == UpdateFrames && _previousFrameProvider != null)
        {
            ObservableSystem.DefaultFrameProvider = _previousFrameProvider;
        }

        if (ObservableSystem.DefaultTimeProvider == ScaledTime && _previousTimeProvider != null)
        {
            ObservableSystem.DefaultTimeProvider = _previousTimeProvider;
        }

        _waiters.Run(Clock, static (w, _) =>
        {
            w.Abandon();
            return false;
        });
        _endOfFrameWaiters.Clear();
        UpdateFrames.Clear();
        LateUpdateFrames.Clear();
        FixedFrames.Clear();
        ScaledTime.Clear();
        UnscaledTime.Clear();
        RealTime.Clear();
        Context.Clear();
        _update.Clear();
        _lateUpdate.Clear();
        _fixedUpdate.Clear();
        _appListeners.Clear();
    }

    /// <summary>
    /// A throwing hook is logged and the caller carries on: a behaviour whose start hook fails
    /// still joins the frame lists.
    /// </summary>
    public void CallSafely(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
    }

    private void NotifyQuit(Behaviour[] listeners, Scene persistent, bool persistentPass)
    {
        foreach (var b in listeners)
        {
            if (b.IsLive && (b.Hooks & HookMask.Quit) != 0 && ReferenceEquals(b.SceneObject.Scene, persistent) == persistentPass)
            {
                CallSafely(b, static x => x.CallApplicationQuit());
            }
        }
    }

    private static bool IsAppListener(Behaviour b) => (b.Hooks & (HookMask.Pause | HookMask.Focus | HookMask.Quit)) != 0;

    /// <summary>
    /// Removal is lazy: the Listed bit is cleared in the same step that returns false, so bit and
    /// list agree. A behaviour disabled and re-enabled between two passes keeps its entry, and one
    /// whose hook throws stays listed.
    /// </summary>
    private static bool Run(Behaviour b, HookMask list, Action<Behaviour> hook)
    {
        if (!b.IsLive)
        {
            b.Listed &= ~list;
            return false;
        }

        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }

        return true;
    }

    private void JoinFrameLists(Behaviour b)
    {
        // With hooks Update and LateUpdate and only Update listed, missing is LateUpdate, so just
        // that list gains an entry.
        var missing = b.Hooks & ~b.Listed;
        if ((missing & HookMask.Update) != 0)
        {
            _update.Add(b);
        }

        if ((missing & HookMask.LateUpdate) != 0)
        {
            _lateUpdate.Add(b);
        }

        if ((missing & HookMask.FixedUpdate) != 0)
        {
            _fixedUpdate.Add(b);
        }

        // The mask leaves out the pause, focus and quit bits, which missing may hold but which
        // have no frame list.
        b.Listed |= missing & (HookMask.Update | HookMask.LateUpdate | HookMask.FixedUpdate);
    }
}
