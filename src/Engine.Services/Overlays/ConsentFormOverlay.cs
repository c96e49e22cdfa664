/*
 * Shows the form that DesktopConsentManagement has open and returns the player's answer to it.
 * Bind builds the hidden card, its purpose rows and three buttons, and takes the back key. Each
 * late update compares ShownForm with the form last drawn; when one opens, the texts are refreshed
 * and the ticks are loaded from the stored answer. Presses on rows change only the overlay's own
 * ticks until Save passes them on, while Accept and Refuse ignore them. The card is hidden when
 * ShownForm becomes null again.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services.Consent;
using Engine.UI;
using R3;

namespace Engine.Services.Overlays;

/// <summary>
/// The desktop's consent form and privacy options: a card over the game with every purpose and its tick, and
/// three answers: accept all, refuse all, or save the ticked ones. The ticks start from the stored answer, none
/// ticked before the first one. The form waits for one of them: while it shows, the back key does nothing, and the
/// game under it never hears that key.
/// </summary>
public sealed class ConsentFormOverlay : Behaviour
{
    public const float RowHeight = 78;

    public static readonly Color RefuseColor = new(0.36f, 0.40f, 0.48f);
    public static readonly Color TickOnColor = OverlayKit.Accent;
    public static readonly Color TickOffColor = new(0.22f, 0.25f, 0.32f);

    private const string ConsentText =
        "Dunmarsh and its partners store and read data on this device to show ads and to learn how the game is played. Tick the purposes you agree to, or accept or refuse them all. You can change your answer at any time in the settings.";

    private const string PrivacyText =
        "Your answer is ticked below. Change it, or accept or refuse every purpose.";

    /// <summary>The purposes' names, purpose 1 first, as the stand-in words them.</summary>
    private static readonly string[] PurposeNames =
    [
        "Store and/or access information on a device",
        "Use limited data to select advertising",
        "Create profiles for personalised advertising",
        "Use profiles to select personalised advertising",
        "Create profiles to personalise content",
        "Use profiles to select personalised content",
        "Measure advertising performance",
        "Measure content performance",
        "Understand audiences through statistics",
        "Develop and improve services",
        "Use limited data to select content",
    ];

    private readonly OverlayTexts _texts = new();
    private readonly CompositeDisposable _lifetime = new();
    /// <summary>
    /// The working copy of the answer, indexed from 0 for purpose 1. Closing the form without
    /// saving leaves no trace of it, since the next opening loads the stored answer over it.
    /// </summary>
    private readonly bool[] _ticked = new bool[DesktopConsentManagement.PurposeCount];
    private readonly Image[] _ticks = new Image[DesktopConsentManagement.PurposeCount];
    private readonly Label[] _tickMarks = new Label[DesktopConsentManagement.PurposeCount];
    private DesktopConsentManagement? _consent;
    private SceneObject? _screen;
    private Label? _title;
    private Label? _body;
    /// <summary>
    /// The form last drawn, null for none; it is what late updates compare with to notice an
    /// opening or closing.
    /// </summary>
    private ConsentFormKind? _shown;

    /// <summary>Whether purpose <paramref name="index"/> (0 for purpose 1) is ticked on the shown form.</summary>
    public bool IsTicked(int index) => _ticked[index];

    internal void Bind(DesktopConsentManagement consent)
    {
        _consent = consent;
        var screen = OverlayKit.Fill("Screen", Transform);
        OverlayKit.Paint(screen, OverlayKit.Shade);
        _screen = screen.SceneObject;
        var card = OverlayKit.Box("Card", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 1680));
        OverlayKit.Paint(card, OverlayKit.Card, 40);
        _title = OverlayKit.Text(OverlayKit.Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(860, 100)), string.Empty, 60);
        _body = OverlayKit.Text(OverlayKit.Box("Body", card, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(860, 230)), string.Empty, 34, UiAlignment.TopLeft);
        var purposes = OverlayKit.Box("Purposes", card, new Vector2(0.5f, 1), new Vector2(0, -410), new Vector2(880, RowHeight * DesktopConsentManagement.PurposeCount));
        // Each index needs an entry in PurposeNames, so raising PurposeCount beyond that list
        // would throw here.
        for (var i = 0; i < DesktopConsentManagement.PurposeCount; i++)
        {
            Purpose(purposes, i);
        }

        var refuse = OverlayKit.Box("Refuse", card, new Vector2(0, 0), new Vector2(50, 190), new Vector2(420, 120));
        // The button starts without text: _texts holds its key and English wording, and the
        // refresh on opening fills it in. The other buttons and the purpose names work the same
        // way.
        _texts.Add(OverlayKit.Button(refuse, string.Empty, RefuseColor, Refuse), "Overlay/RefuseAll", "Refuse all");
        var accept = OverlayKit.Box("Accept", card, new Vector2(1, 0), new Vector2(-50, 190), new Vector2(420, 120));
        _texts.Add(OverlayKit.Button(accept, string.Empty, OverlayKit.Accent, Accept), "Overlay/AcceptAll", "Accept all");
        var save = OverlayKit.Box("Save", card, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(860, 120));
        _texts.Add(OverlayKit.Button(save, string.Empty, RefuseColor, Save), "Overlay/SaveChoices", "Save my choices");
        _screen.SetActive(false);
        // Answers true while a form is open, which uses up the key without closing anything. The
        // registration ends with _lifetime when the overlay is destroyed.
        SceneObject.Host.EventSystem.TakeBackKey(() => _consent?.ShownForm != null).AddTo(_lifetime);
    }

    protected override void OnDestroyed() => _lifetime.Dispose();

    protected override void OnLateUpdate()
    {
        var form = _consent?.ShownForm;
        // While the same form stays open nothing below may run, because loading the stored answer
        // again would wipe out the ticks the player has just changed.
        if (form == _shown)
        {
            return;
        }

        _shown = form;
        _screen!.SetActive(form != null);
        if (form == null)
        {
            return;
        }

        _texts.Refresh();
        _title!.Text = form == ConsentFormKind.Consent
            ? OverlayKit.Say("Overlay/ConsentTitle", "Your privacy")
            : OverlayKit.Say("Overlay/PrivacyOptionsTitle", "Privacy options");
        _body!.Text = form == ConsentFormKind.Consent
            ? OverlayKit.Say("Overlay/ConsentText", ConsentText)
            : OverlayKit.Say("Overlay/PrivacyText", PrivacyText);
        // The stored answer has one character per purpose, purpose 1 first. '1' ticks the row and
        // any other character leaves it unticked; the string must be at least as long as _ticked.
        var stored = _consent!.StoredPurposes;
        for (var i = 0; i < _ticked.Length; i++)
        {
            SetTick(i, stored[i] == '1');
        }
    }

    /// <summary>A row of the list: the purpose's name and its tick; a press anywhere on the row flips the tick.</summary>
    private void Purpose(RectTransform list, int index)
    {
        // Rows are stacked downwards from the top of the list: index 2 sits at -156. Each is 8
        // units shorter than RowHeight, which leaves the gap between rows.
        var row = OverlayKit.Box("Purpose " + (index + 1), list, new Vector2(0.5f, 1), new Vector2(0, -index * RowHeight), new Vector2(880, RowHeight - 8));
        // The whole row is the button, with an empty caption; the name and the tick are laid over
        // it as separate boxes.
        OverlayKit.Button(row, string.Empty, OverlayKit.Shade, () => SetTick(index, !_ticked[index]));
        var name = OverlayKit.Box("Name", row, new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(760, RowHeight - 8));
        _texts.Add(OverlayKit.Text(name, string.Empty, 30, UiAlignment.Left), "Overlay/Purpose" + (index + 1), PurposeNames[index]);
        var tick = OverlayKit.Box("Tick", row, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(56, 56));
        _ticks[index] = OverlayKit.Paint(tick, TickOffColor, 12);
        // The tick's box lies on top of the row's button, so it must let presses through or a
        // press on the tick itself would not reach the button.
        _ticks[index].RaycastTarget = false;
        _tickMarks[index] = OverlayKit.Text(tick, "\u2713", 44);
    }

    /// <summary>
    /// The one place that writes _ticked, so the stored flag, the box colour and the check mark
    /// cannot drift apart.
    /// </summary>
    private void SetTick(int index, bool on)
    {
        _ticked[index] = on;
        _ticks[index].Color = on ? TickOnColor : TickOffColor;
        _tickMarks[index].SceneObject.SetActive(on);
    }

    private void Accept() => _consent?.AcceptForm();

    private void Refuse() => _consent?.RefuseForm();

    /// <summary>
    /// Writes the ticks in the format the stored answer is read in, one character per purpose: with
    /// only purposes 1 and 3 ticked the string begins "101" and the rest are '0'. The array is
    /// passed in as state, so the static lambda captures nothing.
    /// </summary>
    private void Save() => _consent?.AnswerForm(string.Create(_ticked.Length, _ticked, static (chars, ticked) =>
    {
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = ticked[i] ? '1' : '0';
        }
    }));
}
