using System.Numerics;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Halvern.Configs;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>
/// The slot machine's paytable: one row per paying combination, largest counts first, the popup sized to
/// its rows. It pops in, hides by itself after a few seconds and fades out, in real time; the row texts
/// follow the continent level.
/// </summary>
public sealed class UIESlotRewardsPopup : MBWithLog
{
    // Authored.
    internal CanvasGroup? _canvasGroup;
    internal RectTransform? _contentRt;
    internal Button? _hideButton;
    internal GridLayout? _entriesGrid;
    internal List<UIESlotPaytableEntry> _entries = new();
    internal float _showDuration = 3f;
    internal float _appearDuration = 0.25f;
    internal float _disappearDuration = 0.2f;
    internal float _appearStartScale = 0.6f;

    /// <summary>Authored: the template the first row was made from, so that further rows are made alike.</summary>
    internal SceneTemplate? _entryTemplate;

    private readonly List<SlotCombination> _combinations = new();
    private readonly PopInFade _sequence = new();
    private IDisposable? _hideBinding;
    private bool _isShown;

    public IReadOnlyList<UIESlotPaytableEntry> Entries => _entries;

    public IReadOnlyList<SlotCombination> Combinations => _combinations;

    /// <summary>Shown or popping in; false from the start of a hide, also one by itself.</summary>
    public bool IsShown => _isShown && !_sequence.IsFading;

    public float Alpha => _canvasGroup?.Alpha ?? 0f;

    public void Setup(SlotsConfig slotsConfig, int reelsCount)
    {
        ArgumentNullException.ThrowIfNull(slotsConfig);
        _combinations.Clear();
        var lowest = slotsConfig.ShowNonTripleRewardsInPopup ? 1 : reelsCount;
        for (var count = reelsCount; count >= lowest; count--)
        {
            foreach (var symbol in slotsConfig.Symbols)
            {
                if (symbol.GetReward(count) != null)
                {
                    _combinations.Add(new SlotCombination(symbol, count));
                }
            }
        }

        while (_entries.Count > 0 && _entries.Count < _combinations.Count)
        {
            if (!AddEntry())
            {
                break;
            }
        }

        for (var i = 0; i < _entries.Count; i++)
        {
            var active = i < _combinations.Count;
            _entries[i].SceneObject.SetActive(active);
            if (active)
            {
                _entries[i].Setup(_combinations[i]);
            }
        }

        FitHeightToEntries(_combinations.Count);
    }

    public void RefreshRewards()
    {
        foreach (var entry in _entries)
        {
            entry.RefreshReward();
        }
    }

    /// <summary>Pops in from the scale that matches its alpha, so a popup caught fading out resumes from there.</summary>
    public void Show()
    {
        _isShown = true;
        SceneObject.SetActive(true);
        var alpha = Alpha;
        (_sequence.AppearDuration, _sequence.DisappearDuration) = (_appearDuration, _disappearDuration);
        _sequence.Appear(alpha, _appearStartScale + ((1f - _appearStartScale) * Math.Clamp(alpha, 0f, 1f)), _showDuration);
    }

    public void Hide()
    {
        _isShown = false;
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        _sequence.DisappearDuration = _disappearDuration;
        _sequence.Fade(Alpha);
    }

    public void Toggle()
    {
        if (IsShown)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    public void HideInstant()
    {
        _isShown = false;
        _sequence.Stop();
        SetAlpha(0f);
        SetScale(1f);
        SceneObject.SetActive(false);
    }

    protected override void OnStarted() =>
        _hideBinding = _hideButton?.Clicked.Subscribe(this, static (_, popup) => popup.Hide());

    protected override void OnUpdate()
    {
        if (!_sequence.IsRunning)
        {
            return;
        }

        var alpha = Alpha;
        var scale = _contentRt?.LocalScale.X ?? 1f;
        var showing = _sequence.Step(GameTime.UnscaledDeltaTime, ref alpha, ref scale);
        SetAlpha(alpha);
        SetScale(scale);
        if (!showing)
        {
            _isShown = false;
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroyed() => _hideBinding?.Dispose();

    /// <summary>Rows of the grid's columns (one when fewer than two), padding and spacing, plus what surrounds the grid.</summary>
    private void FitHeightToEntries(int n)
    {
        if (_entriesGrid == null || SceneObject.RectTransform is not { } rect || _entriesGrid.SceneObject.RectTransform is not { } grid)
        {
            return;
        }

        var columns = _entriesGrid.ConstraintCount < 2 ? 1 : _entriesGrid.ConstraintCount;
        var rows = (int)Math.Ceiling(n / (double)columns);
        var height = (_entriesGrid.CellSize.Y * rows) + _entriesGrid.Padding.Along(1) + (_entriesGrid.Spacing.Y * Math.Max(rows - 1, 0)) + (rect.Size.Y - grid.Size.Y);
        rect.SetSizeWithCurrentAnchors(1, height);
    }

    /// <summary>Further rows are made like the first, named by their number; without the row template the list stays short.</summary>
    private bool AddEntry()
    {
        var copy = _entryTemplate?.Instantiate<UIESlotPaytableEntry>(_entries[0].Transform.Parent);
        if (copy == null)
        {
            LogError("No row template to add paytable rows from; some combinations are not listed");
            return false;
        }

        copy.SceneObject.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Entry_{0}", _entries.Count);
        _entries.Add(copy);
        return true;
    }

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = alpha;
        }
    }

    private void SetScale(float scale)
    {
        if (_contentRt != null)
        {
            _contentRt.LocalScale = new Vector3(scale, scale, scale);
        }
    }
}
