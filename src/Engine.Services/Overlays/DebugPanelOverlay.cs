/*
 * Builds and drives a panel of debug options whose visibility follows the bound panel object. Bind
 * must run before the first late update, because OnLateUpdate reads the panel and the card without
 * null checks. Each late update copies the visibility to the card and, while it is shown, rebuilds
 * the rows if the category list is a different object and rewrites the value texts when they are
 * due. Build fills _values with the options that have a text to keep current, and Refresh walks
 * that list; button clicks write to the option and then refresh too.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scenes;
using Engine.Services.Debug;
using Engine.Timing;
using Engine.UI;

namespace Engine.Services.Overlays;

/// <summary>
/// The desktop's debug panel, shown while F1 has it visible: each category with its options, a value
/// with its current text (refreshed twice a second) and buttons to toggle, step or cycle it, an
/// action with a button that runs it.
/// </summary>
public sealed class DebugPanelOverlay : Behaviour
{
    private const float RowHeight = 64;
    private const double RefreshSeconds = 0.5;
    private readonly List<(DebugOption Option, Label Text)> _values = new();
    private DesktopDebugPanel? _panel;
    private SceneObject? _screen;
    private RectTransform? _rows;
    private IReadOnlyList<DebugCategory>? _built;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the next visible update refreshes at
    /// once instead of waiting out the interval.
    /// </summary>
    private double _refreshedAt = double.NegativeInfinity;

    internal void Bind(DesktopDebugPanel panel)
    {
        _panel = panel;
        var card = OverlayKit.Box("Screen", Transform, new Vector2(0, 1), new Vector2(20, -20), new Vector2(1040, 1760));
        OverlayKit.Paint(card, OverlayKit.Shade, 24);
        _screen = card.SceneObject;
        OverlayKit.Text(OverlayKit.Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1000, 80)), "Debug options (F1)", 48);
        var viewport = OverlayKit.Box("Rows", card, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1000, 1620));
        viewport.SceneObject.AddComponent<RectMask>();
        _rows = viewport;
        _screen.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        var visible = _panel!.IsVisible;
        if (visible != _screen!.ActiveSelf)
        {
            _screen.SetActive(visible);
            _refreshedAt = double.NegativeInfinity;
        }

        if (!visible)
        {
            return;
        }

        // Compared by reference: a new list object triggers a rebuild, while categories added to
        // the same list object do not.
        if (!ReferenceEquals(_built, _panel.Categories))
        {
            Build(_panel.Categories);
        }

        var now = GameTime.RealtimeSinceStartupAsDouble;
        if (now - _refreshedAt >= RefreshSeconds)
        {
            _refreshedAt = now;
            Refresh();
        }
    }

    /// <summary>
    /// A null value leaves the bare label. Numbers and enums take the invariant culture, so a
    /// decimal point does not vary with the machine; bool is not IFormattable and falls to the last
    /// arm.
    /// </summary>
    private static string Describe(DebugOption option) => option.Read() switch
    {
        null => option.Label,
        IFormattable f => option.Label + ": " + f.ToString(null, CultureInfo.InvariantCulture),
        var value => option.Label + ": " + value,
    };

    private static void Cycle(DebugOption option)
    {
        if (option.Read() is not Enum current)
        {
            return;
        }

        var values = Enum.GetValues(option.ValueType!);
        // Wraps at the end: with 3 values, index 2 gives 3 % 3 = 0. A value that is not a named
        // member has index -1 and so moves to the first one.
        var next = (Array.IndexOf(values, current) + 1) % values.Length;
        option.Write(values.GetValue(next));
    }

    private void Build(IReadOnlyList<DebugCategory> categories)
    {
        _built = categories;
        _values.Clear();
        // Walks a copy, so destroying a child cannot disturb the enumeration.
        foreach (var child in _rows!.SceneObject.Transform.Children.ToArray())
        {
            child.SceneObject.Destroy();
        }

        var row = 0;
        foreach (var category in categories)
        {
            var header = Row(row++);
            var title = OverlayKit.Text(header, category.Name, 40, UiAlignment.Left);
            title.Color = OverlayKit.Accent;
            foreach (var option in category.Options)
            {
                AddOption(Row(row++), option);
            }
        }

        Refresh();
    }

    private void AddOption(RectTransform row, DebugOption option)
    {
        var text = OverlayKit.Text(OverlayKit.Box("Label", row, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(640, RowHeight)), option.Label, 34, UiAlignment.Left);
        if (option.Kind == DebugOptionKind.Action)
        {
            Control(row, 0, "Run", option.Run);
            return;
        }

        // Actions have returned by now, so they keep their plain label; read-only values are
        // listed because their text still changes.
        _values.Add((option, text));
        if (option.IsReadOnly)
        {
            return;
        }

        var type = option.ValueType!;
        if (type == typeof(bool))
        {
            // Anything but a true value, null included, counts as off and becomes true.
            Control(row, 0, "Toggle", () => option.Write(!(option.Read() is true)));
        }
        else if (type.IsEnum)
        {
            Control(row, 0, "Next", () => Cycle(option));
        }
        else if (option.Increment != 0)
        {
            Control(row, 0, "+", () => option.Step(1));
            Control(row, 1, "-", () => option.Step(-1));
        }
    }

    private void Control(RectTransform row, int slot, string text, Action click)
    {
        // Slots count leftwards from the row's right edge: slot 0 sits at -10 and slot 1 at -180,
        // which leaves 10 units between buttons 160 wide.
        var box = OverlayKit.Box(text, row, new Vector2(1, 0.5f), new Vector2(-10 - (slot * 170), 0), new Vector2(160, RowHeight - 10));
        OverlayKit.Button(box, text, OverlayKit.Card, () =>
        {
            click();
            // Shows the result of the click without waiting for the timed refresh.
            Refresh();
        });
    }

    /// <summary>
    /// The top-left anchor makes downward offsets negative: row 2 lies at y = -128.
    /// </summary>
    private RectTransform Row(int index) =>
        OverlayKit.Box("Row", _rows!, new Vector2(0, 1), new Vector2(0, -index * RowHeight), new Vector2(1000, RowHeight));

    private void Refresh()
    {
        foreach (var (option, text) in _values)
        {
            text.Text = Describe(option);
        }
    }
}
