using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services.Consent;
using Engine.UI;

namespace Engine.Services.Overlays;

/// <summary>The desktop's consent form: a card over the game with one button, which consents to every purpose.</summary>
public sealed class ConsentFormOverlay : Behaviour
{
    private const string ConsentText =
        "Dunmarsh and its partners store and read data on this device to show ads and to learn how the game is played. Accept to consent to every purpose.";

    private const string PrivacyText =
        "You consented to every purpose. Accept to keep that choice.";

    private DesktopConsentManagement? _consent;
    private SceneObject? _screen;
    private Label? _title;
    private Label? _body;
    private ConsentFormKind? _shown;

    internal void Bind(DesktopConsentManagement consent)
    {
        _consent = consent;
        var screen = OverlayKit.Fill("Screen", Transform);
        OverlayKit.Paint(screen, OverlayKit.Shade);
        _screen = screen.SceneObject;
        var card = OverlayKit.Box("Card", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 980));
        OverlayKit.Paint(card, OverlayKit.Card, 40);
        _title = OverlayKit.Text(OverlayKit.Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(820, 110)), string.Empty, 64);
        _body = OverlayKit.Text(OverlayKit.Box("Body", card, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(800, 520)), string.Empty, 42, UiAlignment.TopLeft);
        OverlayKit.Button(OverlayKit.Box("Accept", card, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(560, 130)), "Accept", OverlayKit.Accent, Accept);
        _screen.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        var form = _consent?.ShownForm;
        if (form == _shown)
        {
            return;
        }

        _shown = form;
        _screen!.SetActive(form != null);
        if (form != null)
        {
            _title!.Text = form == ConsentFormKind.Consent ? "Your privacy" : "Privacy options";
            _body!.Text = form == ConsentFormKind.Consent ? ConsentText : PrivacyText;
        }
    }

    private void Accept() => _consent?.AcceptForm();
}
