/*
 * Fills the GDPR window with texts, fonts and images, wires its buttons and reveals it after a
 * short hidden wait. The template sets the fields first; then Initialize sets the alpha to 0,
 * cancels an earlier set-up and starts SetUp. That method runs without a pause up to its only
 * await, so texts and click handlers are in place when Initialize returns, and only the reveal
 * comes later. The token source in _setUp ties that wait to the window: a new Initialize or the
 * window's destruction cancels it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using Orlick.Core.Extensions;
using R3;

namespace Pavlet;

/// <summary>
/// The GDPR window: header, description, terms and privacy links and the accept button. It stays invisible
/// for its first frames while its texts settle, then shows at once. Its one answer is the accept click.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The template's field names.")]
public sealed class GDPRWindowController : Behaviour
{
    /// <summary>Frames the window stays invisible after it is set up.</summary>
    public const int HiddenFrames = 4;

    public static readonly Vector2 ScriptLinkOutlineDistance = new(0.3f, -0.3f);
    /// <summary>
    /// The red, green and blue of the template's LinkColor at 128/255, about half opacity, where
    /// the template's own link outline uses 0.25.
    /// </summary>
    public static readonly Color ScriptLinkOutlineColor = Color.FromBytes(27, 81, 232, 128);
    public static readonly Vector2 ScriptAcceptOutlineDistance = new(1f, -1f);
    public static readonly Color ScriptAcceptOutlineColor = Color.FromBytes(56, 165, 36, 255);

    // Set by the window's template.
    internal Label? _headerText;
    internal Label? _gdprText;
    internal Label? _termsText;
    internal Label? _privacyText;
    internal Label? _acceptText;
    internal Outline? _termsOutline;
    internal Outline? _privacyOutline;
    internal Outline? _acceptOutline;
    internal Button? _acceptButton;
    internal Button? _termsButton;
    internal Button? _privacyButton;
    internal Font? thaiFont;
    internal Font? hindiFontChankaya;
    internal Font? defaultFont;
    internal HeaderBlockController? headerBlockController;
    internal HindiBlockController? hindiBlockController;
    internal Label? isoIosText;
    /// <summary>
    /// Hides the window by alpha alone, so its objects stay active while it cannot be seen.
    /// </summary>
    internal CanvasGroup? canvasGroup;

    /// <summary>
    /// Belongs to the latest Initialize; null until the first one.
    /// </summary>
    private CancellationTokenSource? _setUp;

    public void Initialize(
        Action onAccept,
        string headerText,
        string mainText,
        string termsButton,
        string privacyButton,
        string linkTerms,
        string linkPrivacy,
        string accept,
        bool isHindi,
        bool goesOverflow,
        bool isThai,
        bool isArabic,
        string companyName,
        Sprite? companyLogo,
        Sprite? topImage)
    {
        ArgumentNullException.ThrowIfNull(onAccept);
        // Done before SetUp touches the labels, so no half-filled window is seen, even when a
        // shown window is initialised again.
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 0f;
        }

        // The earlier wait must be cancelled before a new one starts: with a second Initialize two
        // frames after the first, the old set-up would raise the alpha at frame 4, while the new
        // one is due at frame 6.
        _setUp?.Cancel();
        _setUp = new CancellationTokenSource();
        var texts = new WindowTexts(headerText, mainText, termsButton, privacyButton, accept, companyName);
        SetUp(onAccept, texts, linkTerms, linkPrivacy, isHindi, goesOverflow, isThai, isArabic, companyLogo, topImage, _setUp.Token).RunParallel();
    }

    /// <summary>Pieces of a text broken over lines, trimmed and joined with single spaces.</summary>
    internal static string OneLine(string text) => string.Join(' ', text.Split('\n').Select(piece => piece.Trim()));

    /// <summary>
    /// Cancels the wait of a window destroyed during its hidden frames, so no reveal is left
    /// pending.
    /// </summary>
    protected override void OnDestroyed() => _setUp?.Cancel();

    private async Task SetUp(
        Action onAccept, WindowTexts texts, string linkTerms, string linkPrivacy, bool isHindi, bool goesOverflow, bool isThai, bool isArabic,
        Sprite? companyLogo, Sprite? topImage, CancellationToken cancellation)
    {
        headerBlockController?.Setup(companyLogo, topImage);
        // Hindi is tested first and wins over Thai if both flags are set. Arabic has no branch of
        // its own and takes the default font.
        if (isHindi)
        {
            SetFont(hindiFontChankaya, _headerText, _termsText, _privacyText, _acceptText);
            // Only the four texts whose labels take this font are converted. The main text stays
            // as it is because its label is switched off below, and the company name goes to the
            // Hindi block unconverted.
            texts = texts with
            {
                Header = KrutiDevConverter.Convert(texts.Header),
                Terms = KrutiDevConverter.Convert(texts.Terms),
                Privacy = KrutiDevConverter.Convert(texts.Privacy),
                Accept = KrutiDevConverter.Convert(texts.Accept),
            };
            hindiBlockController?.SceneObject.SetActive(true);
            hindiBlockController?.SetCompanyName(texts.CompanyName);
            _gdprText?.SceneObject.SetActive(false);
        }
        else if (isThai)
        {
            SetFont(thaiFont, _headerText, _gdprText, _termsText, _privacyText, _acceptText);
            // Thai raises the template's upper limits: header 72 to 80, description 46 to 60,
            // accept 64 to 80. The two link labels get a FontSize instead, and their MaxFontSize
            // is not changed.
            SetMaxSize(_headerText, 80);
            SetMaxSize(_gdprText, 60);
            SetSize(_termsText, 80);
            SetSize(_privacyText, 80);
            SetMaxSize(_acceptText, 80);
        }
        else
        {
            SetFont(defaultFont, _headerText, _gdprText, _termsText, _privacyText, _acceptText);
        }

        if (isHindi || isThai || isArabic)
        {
            SetOutline(_termsOutline, ScriptLinkOutlineDistance, ScriptLinkOutlineColor);
            SetOutline(_privacyOutline, ScriptLinkOutlineDistance, ScriptLinkOutlineColor);
            SetOutline(_acceptOutline, ScriptAcceptOutlineDistance, ScriptAcceptOutlineColor);
        }

        // The template turns wrapping on; with it off, a long line may run past the box instead of
        // being broken.
        if (goesOverflow && _gdprText != null)
        {
            _gdprText.Wrap = false;
        }

        SetText(_headerText, texts.Header);
        SetText(_gdprText, texts.Main);
        // Link labels are flattened: "Terms" and " of use" on two lines become "Terms of use". An
        // empty line still counts as a piece, so it leaves two spaces in a row.
        SetText(_termsText, OneLine(texts.Terms));
        SetText(_privacyText, OneLine(texts.Privacy));
        SetText(_acceptText, texts.Accept);
        // The click only calls onAccept; closing the window is left to the caller.
        _acceptButton?.Clicked.Subscribe(_ => onAccept());
        _privacyButton?.Clicked.Subscribe(_ => GameHost.Require.Device.OpenUrl(linkPrivacy));
        _termsButton?.Clicked.Subscribe(_ => GameHost.Require.Device.OpenUrl(linkTerms));
        if (GameHost.Require.Device.IsDebugBuild)
        {
            isoIosText?.SceneObject.SetActive(false);
        }

        // The window's input is the host's event system: there is no second one to switch.
        await GameTask.Frames(HiddenFrames, cancellation);
        // The token is used only by the wait above, so cancelling does not undo the texts and
        // handlers already set.
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f;
        }
    }

    /// <summary>
    /// Labels that are null are passed over, here and in the helpers below, so a window lacking
    /// some part can still be set up.
    /// </summary>
    private static void SetFont(Font? font, params Label?[] labels)
    {
        foreach (var label in labels)
        {
            if (label != null)
            {
                label.Font = font;
            }
        }
    }

    private static void SetMaxSize(Label? label, float size)
    {
        if (label != null)
        {
            label.MaxFontSize = size;
        }
    }

    private static void SetSize(Label? label, float size)
    {
        if (label != null)
        {
            label.FontSize = size;
        }
    }

    private static void SetOutline(Outline? outline, Vector2 distance, Color color)
    {
        if (outline != null)
        {
            outline.EffectDistance = distance;
            outline.EffectColor = color;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Keeps the six texts together so that the Hindi branch can swap four of them in one step.
    /// </summary>
    private sealed record WindowTexts(string Header, string Main, string Terms, string Privacy, string Accept, string CompanyName);
}
