using System.Globalization;
using Engine.Input;
using Engine.Timing;
using Engine.UI;
using Halvern.Utilities;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// A vehicle token on a merge board: its picture and level, dragged by the primary pointer. It fades in and
/// grows when it comes out of the pool, and fades out before it goes back.
/// </summary>
public sealed class UIEMergeVehicle : MBWithLog, IUiEventHandler
{
    // Authored.
    internal Image? _image;
    internal Label? _levelText;
    internal UISmoothActiveStateSwitchWithFade? _switchFade;
    internal UISmoothActiveStateSwitchWithResize? _switchResize;
    internal UIScalePulseOneTimeAnimation? _pulseAnimation;

    private int _level;

    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            if (_levelText != null)
            {
                _levelText.Text = (value + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The cell the token stands on.</summary>
    public int BoardPosIndex { get; set; }

    /// <summary>The cell it goes to when released now.</summary>
    public int TargetBoardPosIndex { get; set; }

    /// <summary>Releasing now merges it with the token on the target cell.</summary>
    public bool CanMerge { get; set; }

    public ReactiveCommand<UIEMergeVehicle> BeginDrag { get; } = new();

    public ReactiveCommand<(UIEMergeVehicle Vehicle, UiEvent Event)> Drag { get; } = new();

    public ReactiveCommand<UIEMergeVehicle> EndDrag { get; } = new();

    /// <summary>The board's subscriptions to this token; cleared when it is despawned.</summary>
    public CompositeDisposable SpawnedDisposable { get; } = new();

    public UiEventMask HandledEvents => UiEventMask.AnyDrag;

    public Image? Image => _image;

    public void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        // A second finger never moves a token.
        if (!e.IsPrimary)
        {
            return;
        }

        switch (kind)
        {
            case UiEventKind.BeginDrag:
                BeginDrag.Execute(this);
                break;
            case UiEventKind.Drag:
                Drag.Execute((this, e));
                break;
            case UiEventKind.EndDrag:
                EndDrag.Execute(this);
                break;
        }
    }

    public void SetImage(Engine.Rendering.Sprite? sprite)
    {
        if (_image != null)
        {
            _image.Sprite = sprite;
        }
    }

    public void PlayPulseAnimation() => _pulseAnimation?.Pulse();

    /// <summary>Fades out, then goes back to the pool; the board has let go of it already.</summary>
    public async Task Despawn()
    {
        SpawnedDisposable.Clear();
        _switchFade?.SmoothSetActive(false);
        await GameTask.Delay(_switchFade?.SwitchDuration ?? 0f, TimeKind.Scaled);
        if (!IsDestroyed)
        {
            Pool.Despawn(this);
        }
    }

    protected override void OnEnabled()
    {
        _switchFade?.InstantSetActive(false);
        _switchResize?.InstantSetActive(false);
        _switchFade?.SmoothSetActive(true);
        _switchResize?.SmoothSetActive(true);
    }

    protected override void OnDisabled() => _pulseAnimation?.ResetToDefault();

    protected override void OnDestroyed()
    {
        SpawnedDisposable.Dispose();
        BeginDrag.Dispose();
        Drag.Dispose();
        EndDrag.Dispose();
    }
}
