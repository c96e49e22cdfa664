/*
 * Pointer events only record whether a pointer is down; OnLateUpdate compares that, together with
 * the button's interactable state, with the view now shown and calls SetView when they differ. The
 * normal sprite, face height and content position are captured once by Initialize, which has to
 * happen before the first change of view. Every view is computed from those captured values.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// The pressed look of a button: while a pointer is down on an operable button its face shows the pressed
/// sprite (height following that sprite's proportions) and its content sinks a little.
/// </summary>
public sealed class UIButtonPressedSpriteSwap : MBWithLog, IUiEventHandler
{
    // Authored.
    internal Selectable? _selectable;
    internal Image? _faceImage;
    internal Sprite? _pressedSprite;
    internal RectTransform? _contentRt;
    internal float _pressedContentOffsetY = -20f;

    private Sprite? _defaultSprite;
    private float _defaultFaceHeight;
    private Vector2 _defaultContentPosition;
    private bool _isInitialized;
    private bool _isPointerDown;
    private bool _isPressedView;

    public UiEventMask HandledEvents => UiEventMask.PointerDown | UiEventMask.PointerUp;

    public void OnUiEvent(UiEventKind kind, UiEvent e)
    {
        Initialize();
        _isPointerDown = kind == UiEventKind.PointerDown;
    }

    protected override void OnCreated() => Initialize();

    protected override void OnLateUpdate()
    {
        // Checked each frame, so a button that stops being interactable under a held pointer
        // returns to its normal look without a release.
        var wanted = _isPointerDown && _selectable != null && _selectable.IsInteractable;
        if (wanted != _isPressedView)
        {
            SetView(wanted);
        }
    }

    protected override void OnDisabled()
    {
        // No late update follows while the component is disabled, so the normal look is restored
        // here directly.
        _isPointerDown = false;
        if (_isPressedView)
        {
            SetView(false);
        }
    }

    private void SetView(bool pressed)
    {
        Initialize();
        _isPressedView = pressed;
        if (_faceImage != null)
        {
            // With either sprite missing the face keeps its normal look, while the content below
            // still sinks.
            if (pressed && _pressedSprite != null && _defaultSprite != null)
            {
                _faceImage.Sprite = _pressedSprite;
                // A 200x100 default and a 200x90 pressed sprite give 0.45 / 0.5 = 0.9, so a face
                // 100 high becomes 90; axis 1 is the vertical one.
                var proportions = Proportions(_pressedSprite) / Proportions(_defaultSprite);
                _faceImage.RectTransform.SetSizeWithCurrentAnchors(1, _defaultFaceHeight * proportions);
            }
            else
            {
                _faceImage.Sprite = _defaultSprite;
                _faceImage.RectTransform.SetSizeWithCurrentAnchors(1, _defaultFaceHeight);
            }
        }

        if (_contentRt != null)
        {
            // The offset is added to the captured position, not the current one, so repeated
            // presses don't add up.
            _contentRt.AnchoredPosition = _defaultContentPosition + (pressed ? new Vector2(0, _pressedContentOffsetY) : Vector2.Zero);
        }
    }

    private static float Proportions(Sprite sprite) => sprite.Rect.Height / sprite.Rect.Width;

    private void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        _isInitialized = true;
        _defaultSprite = _faceImage?.Sprite;
        _defaultFaceHeight = _faceImage?.RectTransform.Size.Y ?? 0f;
        _defaultContentPosition = _contentRt?.AnchoredPosition ?? Vector2.Zero;
    }
}
