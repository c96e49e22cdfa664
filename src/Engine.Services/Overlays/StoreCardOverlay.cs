/*
 * Shows a card for the store's pending purchase and passes the player's answer back to the store.
 * Bind builds the hidden card once and wires the buttons and the back key to the store; none of
 * them hides the card itself. OnLateUpdate instead follows the store's Pending, so the card
 * appears, changes or goes whenever that reference does.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Services.Store;
using Engine.UI;
using R3;

namespace Engine.Services.Overlays;

/// <summary>The desktop store's test card: the pack being bought, "Complete" and "Fail"; the back key fails it too, and the game under it never hears that key.</summary>
public sealed class StoreCardOverlay : Behaviour
{
    public static readonly Engine.Rendering.Color FailColor = new(0.78f, 0.25f, 0.22f);

    private readonly CompositeDisposable _lifetime = new();
    private readonly OverlayTexts _texts = new();
    private DesktopStore? _store;
    private SceneObject? _screen;
    private Label? _description;
    private StorePurchase? _shown;

    internal void Bind(DesktopStore store)
    {
        _store = store;
        var screen = OverlayKit.Fill("Screen", Transform);
        OverlayKit.Paint(screen, OverlayKit.Shade);
        _screen = screen.SceneObject;
        var card = OverlayKit.Box("Card", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 640));
        OverlayKit.Paint(card, OverlayKit.Card, 40);
        _texts.Add(OverlayKit.Text(OverlayKit.Box("Title", card, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(780, 110)), string.Empty, 64), "Overlay/TestPurchase", "Test purchase");
        _description = OverlayKit.Text(OverlayKit.Box("Pack", card, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(780, 200)), string.Empty, 48);
        _texts.Add(OverlayKit.Button(OverlayKit.Box("Complete", card, new Vector2(0, 0), new Vector2(50, 60), new Vector2(360, 130)), "Complete", OverlayKit.Accent, store.Complete), "Overlay/Complete", "Complete");
        _texts.Add(OverlayKit.Button(OverlayKit.Box("Fail", card, new Vector2(1, 0), new Vector2(-50, 60), new Vector2(360, 130)), "Fail", FailColor, store.Fail), "Overlay/Fail", "Fail");
        _screen.SetActive(false);
        // The registration lives in _lifetime, so destroying the overlay ends it.
        SceneObject.Host.EventSystem.TakeBackKey(FailShown).AddTo(_lifetime);
    }

    protected override void OnLateUpdate()
    {
        var pending = _store?.Pending;
        // A reference comparison also catches one purchase directly replacing another, where the
        // card stays up but needs the new description.
        if (ReferenceEquals(pending, _shown))
        {
            return;
        }

        _shown = pending;
        _screen!.SetActive(pending != null);
        if (pending != null)
        {
            _texts.Refresh();
            _description!.Text = pending.Description;
        }
    }

    protected override void OnDestroyed() => _lifetime.Dispose();

    /// <summary>
    /// Asks the store rather than _shown, which lags until the next late update; a purchase already
    /// settled is thus not failed again. False means the key was not used here.
    /// </summary>
    private bool FailShown()
    {
        if (_store?.Pending == null)
        {
            return false;
        }

        _store.Fail();
        return true;
    }
}
