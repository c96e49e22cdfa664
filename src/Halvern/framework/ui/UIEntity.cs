using Engine.Scenes;
using Engine.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;
using Orlick.Utilities;
using R3;

namespace Orlick.Core.UI;

/// <summary>
/// A screen: created hidden by the screen manager, then shown and hidden any number of times. The
/// entity runs the show and hide pipelines (hooks, the manager's commands, its flags, its canvas, its
/// subscriptions and its animations); the manager decides when they run.
/// </summary>
public abstract class UIEntity : MBWithLog
{
    /// <summary>Authored: animations played when the entity is shown.</summary>
    internal List<AnimationData> _openAnimations = new();

    /// <summary>Authored: animations played when the entity is hidden.</summary>
    internal List<AnimationData> _closeAnimations = new();

    /// <summary>Authored: the back key hides this entity while it is shown.</summary>
    internal bool _closeOnBackAction;

    /// <summary>Set by the manager that creates the entity, else found at start-up.</summary>
    internal UIManager? _uiManager;

    private readonly List<IDisposable> _clickBindings = new();
    private Canvas? _canvas;
    private CanvasRaycaster? _graphicRaycaster;
    private CanvasGroup? _canvasGroup;
    private CancellationTokenSource _animationsCTS = new();
    private List<Button>? _childButtons;

    // Every pipeline start takes a new number; a pipeline that finds another number after a wait has
    // been overtaken and stops quietly, even when its animations had already finished.
    private int _pipeline;

    /// <summary>True from the start of a show until the start of a hide.</summary>
    public ReactiveProperty<bool> IsOpen { get; } = new(false);

    /// <summary>True from the start of a show until a hide has fully ended.</summary>
    public ReactiveProperty<bool> IsAtLeastPartiallyOpen { get; } = new(false);

    /// <summary>Subscriptions that live while the entity is shown; cleared when a hide starts.</summary>
    public CompositeDisposable ShowtimeDisposables { get; } = new();

    /// <summary>Button and back-key bindings made at show time; cleared when a hide starts.</summary>
    public CompositeDisposable ButtonsBindingsDisposables { get; } = new();

    public bool CloseOnBackAction => _closeOnBackAction;

    public CanvasGroup? CG => _canvasGroup;

    /// <summary>Every button under the entity, inactive ones included, collected once.</summary>
    public IReadOnlyList<Button> ChildButtons => _childButtons ??= new List<Button>(SceneObject.GetComponentsInChildren<Button>(includeInactive: true));

    /// <summary>Resources of a running show animation; cleared when the show pipeline ends or stops.</summary>
    protected CompositeDisposable ShowAnimationDisposables { get; } = new();

    /// <summary>Resources of a running hide animation; cleared when the hide pipeline ends or stops.</summary>
    protected CompositeDisposable HideAnimationDisposables { get; } = new();

    /// <summary>The manager that owns this entity, once known.</summary>
    protected internal UIManager? UiManager => _uiManager;

    /// <summary>Shows the entity through its manager (a window on the stack, a panel beside it).</summary>
    public Task Show(bool withAnimation = true)
    {
        if (_uiManager == null)
        {
            LogError("No screen manager to show the entity with");
            return Task.CompletedTask;
        }

        return _uiManager.ShowUIEntityInternal(this, withAnimation);
    }

    public Task Hide(bool withAnimation = true)
    {
        if (_uiManager == null)
        {
            LogError("No screen manager to hide the entity with");
            return Task.CompletedTask;
        }

        return _uiManager.HideUIEntityInternal(this, withAnimation);
    }

    /// <summary>Runs the open animations and the entity's own show animation together.</summary>
    public Task PlayShowAnimations() => PlayBoth(_openAnimations, ShowAnimation);

    public Task PlayHideAnimations() => PlayBoth(_closeAnimations, HideAnimation);

    /// <summary>Called by the manager right after it has accepted the entity; registration follows its end.</summary>
    internal async Task OnCreationInternal()
    {
        await OnCreation();
        await CreateAnimations(_openAnimations);
        await CreateAnimations(_closeAnimations);
    }

    internal async Task ShowInternal(bool withAnimation = true)
    {
        var pipeline = BeginPipeline();
        if (_canvas is not { Enabled: true })
        {
            ResetAnimationsDefaultState();
        }

        SetDrawn(true);
        OnShowBegin();
        _uiManager?.UiEntityShowBegin.Execute(this);
        IsOpen.Value = true;
        IsAtLeastPartiallyOpen.Value = true;
        if (_closeOnBackAction && _uiManager != null)
        {
            _uiManager.NativeBackActionExecuted.Take(1)
                .Subscribe(this, static (_, e) => e.Hide(true).RunParallel())
                .AddTo(ButtonsBindingsDisposables);
        }

        if (withAnimation && !await Played(PlayShowAnimations(), pipeline))
        {
            ShowAnimationDisposables.Clear();
            return;
        }

        ShowAnimationDisposables.Clear();
        OnShowEnd();
        _uiManager?.UiEntityShowEnd.Execute(this);
    }

    internal async Task HideInternal(bool withAnimation = true)
    {
        var pipeline = BeginPipeline();
        ShowtimeDisposables.Clear();
        ButtonsBindingsDisposables.Clear();
        OnHideBegin();
        _uiManager?.UiEntityHideBegin.Execute(this);
        IsOpen.Value = false;
        if (withAnimation && !await Played(PlayHideAnimations(), pipeline))
        {
            HideAnimationDisposables.Clear();
            return;
        }

        HideAnimationDisposables.Clear();
        ResetAnimationsDefaultState();
        OnHideEnd();
        _uiManager?.UiEntityHideEnd.Execute(this);
        SetDrawn(false);
        IsAtLeastPartiallyOpen.Value = false;
    }

    /// <summary>Switches the canvas and its input off at creation: every screen starts hidden.</summary>
    internal void SetDrawn(bool drawn)
    {
        _canvas ??= GetComponent<Canvas>();
        _graphicRaycaster ??= GetComponent<CanvasRaycaster>();
        if (drawn)
        {
            SetEnabled(_canvas, true);
            SetEnabled(_graphicRaycaster, true);
        }
        else
        {
            SetEnabled(_canvas, false);
            SetEnabled(_graphicRaycaster, false);
        }
    }

    /// <summary>One-time asynchronous set-up; the manager-owned parts may not be there yet.</summary>
    protected virtual Task OnCreation() => Task.CompletedTask;

    /// <summary>Start of every show, before the show commands fire: bind data and buttons here.</summary>
    protected virtual void OnShowBegin()
    {
    }

    /// <summary>The entity's own show animation, run beside the open animations; stops when <paramref name="ct"/> is cancelled.</summary>
    protected virtual Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected virtual void OnShowEnd()
    {
    }

    /// <summary>Start of every hide, after the show-time subscriptions were released.</summary>
    protected virtual void OnHideBegin()
    {
    }

    protected virtual Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    /// <summary>End of a hide, before the canvas is switched off.</summary>
    protected virtual void OnHideEnd()
    {
    }

    protected override void OnCreated()
    {
        _canvas = GetComponent<Canvas>();
        _graphicRaycaster = GetComponent<CanvasRaycaster>();
        _canvasGroup = GetComponent<CanvasGroup>();
        foreach (var button in ChildButtons)
        {
            _clickBindings.Add(button.Clicked.Subscribe((this, button), static (_, s) => s.Item1._uiManager?.UiButtonClicked.Execute(s.button)));
        }

        if (_uiManager == null)
        {
            FindManager().RunParallel();
        }
    }

    protected override void OnDisabled() => ClearDisposables();

    protected override void OnDestroyed()
    {
        ClearDisposables();
        foreach (var binding in _clickBindings)
        {
            binding.Dispose();
        }

        _clickBindings.Clear();
        _animationsCTS.Cancel();
        _animationsCTS.Dispose();
    }

    private static void SetEnabled(Behaviour? behaviour, bool enabled)
    {
        if (behaviour != null)
        {
            behaviour.Enabled = enabled;
        }
    }

    private static async Task CreateAnimations(List<AnimationData> rows)
    {
        foreach (var row in rows)
        {
            if (row.Animation != null)
            {
                await row.Animation.OnCreation();
            }
        }
    }

    private static async Task PlayRow(AnimationData row, CancellationToken token)
    {
        if (row.StartWithDelay)
        {
            await CorCol.Delay(row.Delay, TimeScaleType.UNSCALED).ToObservable().WaitAsync(token);
        }

        await row.Animation!.Play(token);
    }

    private static Task PlayAnimations(List<AnimationData> rows, CancellationToken token)
    {
        var plays = new List<Task>(rows.Count);
        foreach (var row in rows)
        {
            if (row.Animation != null)
            {
                plays.Add(PlayRow(row, token));
            }
        }

        return plays.Count == 0 ? Task.CompletedTask : Task.WhenAll(plays);
    }

    private async Task FindManager()
    {
        var manager = await Managers.ResolveAsync<UIManager>();
        _uiManager ??= manager;
    }

    /// <summary>
    /// Every show and hide, animated or not, first stops the animations still running: the pipeline
    /// they belong to ends quietly instead of finishing later under the new state.
    /// </summary>
    private int BeginPipeline()
    {
        StopAnimations();
        return ++_pipeline;
    }

    private CancellationToken StopAnimations()
    {
        _animationsCTS.Cancel();
        _animationsCTS.Dispose();
        _animationsCTS = new CancellationTokenSource();
        return _animationsCTS.Token;
    }

    private async Task PlayBoth(List<AnimationData> rows, Func<CancellationToken, Task> own)
    {
        foreach (var row in rows)
        {
            row.Animation?.BeforeStart();
        }

        var token = StopAnimations();
        await Task.WhenAll(PlayAnimations(rows, token), own(token));
    }

    /// <summary>Whether the animations ran to their end and no later pipeline took over meanwhile.</summary>
    private async Task<bool> Played(Task animations, int pipeline)
    {
        try
        {
            await animations;
        }
        catch (OperationCanceledException)
        {
            return false;
        }

        return pipeline == _pipeline;
    }

    private void ResetAnimationsDefaultState()
    {
        foreach (var row in _openAnimations)
        {
            row.Animation?.ResetDefaultState();
        }

        foreach (var row in _closeAnimations)
        {
            row.Animation?.ResetDefaultState();
        }
    }

    private void ClearDisposables()
    {
        ShowtimeDisposables.Clear();
        ButtonsBindingsDisposables.Clear();
        ShowAnimationDisposables.Clear();
        HideAnimationDisposables.Clear();
    }

    /// <summary>One row of the open or close animations.</summary>
    public sealed class AnimationData
    {
        /// <summary>The animation to run; rows without one are skipped everywhere.</summary>
        public UIAnimation? Animation;

        /// <summary>Wait <see cref="Delay"/> seconds of unscaled time before playing.</summary>
        public bool StartWithDelay;

        public float Delay;
    }
}
