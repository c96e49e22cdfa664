/*
 * Builds a canvas of sample widgets at fixed places and exposes the ones a test needs to reach.
 * The constructor creates the canvas and then calls one method per group, each placing its objects
 * by their lower-left corner under the same root. Components whose fields must be filled before
 * they start go through Author, which holds back their lifecycle until then. Animations are
 * started during construction, so they are already under way when the first frames run. Colours
 * are public so that tests can compare pixels with them.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI;
using Halvern.Utilities;
using Orlick.Core.UI;
using Orlick.Utilities;

using static Halvern.Desktop.Tests.UiPlacement;

namespace Halvern.Desktop.Tests;

/// <summary>
/// A screen with one of each UI widget, laid out so that the checked ones sit at known places of the
/// 1080×1920 screen; the animated ones run in a corner nobody looks at.
/// </summary>
internal sealed class WidgetSampleScreen
{
    public static readonly Color Background = new(0.1f, 0.15f, 0.3f);
    public static readonly Color ToggleOn = new(0.2f, 0.8f, 0.3f);
    public static readonly Color ToggleOff = new(0.45f, 0.45f, 0.5f);
    public static readonly Color Track = new(0.6f, 0.6f, 0.6f);
    public static readonly Color Fill = new(1f, 0.55f, 0f);
    public static readonly Color FaceUp = new(0.95f, 0.95f, 0.95f);
    public static readonly Color FaceDown = new(0.7f, 0.1f, 0.15f);
    public static readonly Color SafeMark = new(0f, 0.6f, 0.6f);

    public WidgetSampleScreen(Font font)
    {
        var canvas = SceneObject.CreateUI("widgets");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<CanvasRaycaster>();
        var root = canvas.RectTransform!;

        Title(root, font);
        Interactable = Procedural(root, "play", 90, interactable: true);
        NotInteractable = Procedural(root, "locked", 600, interactable: false);
        Toggle(root, "sound", 90, isOn: true);
        Toggle(root, "music", 600, isOn: false);
        FillBar(root);
        PressedFace = Face(root);
        Animated(root);
        SafePanel(root);
    }

    public PIButton Interactable { get; }

    public PIButton NotInteractable { get; }

    /// <summary>The centre of the pressed-face button, in screen pixels.</summary>
    public Vector2 PressedFace { get; }

    /// <summary>
    /// Animated sets this and the next two properties, and ShowPopup sets Slide; the constructor
    /// runs both, so they are filled once the screen exists.
    /// </summary>
    public UIScalePulseLoopAnimation? Loop { get; private set; }

    public UIShakeAnimation? Shake { get; private set; }

    public UISmoothActiveStateSwitchWithFade? Switch { get; private set; }

    /// <summary>The face of the popup that faded, scaled and slid in.</summary>
    public RectTransform? Slide { get; private set; }

    private static void Title(RectTransform root, Font font)
    {
        var stack = Place("title", root, 90, 1800, 900, 100);
        // The shadow is created before the main text and sits 4 right of it and 4 below.
        var shadow = Text(Place("shadow", stack, 4, -4, 900, 100), font, Color.Black);
        var main = Text(Place("text", stack, 0, 0, 900, 100), font, Color.White);
        var unified = Author<UIMultipleTextsUnified>(stack.SceneObject, u => u._textTargets.AddRange([shadow, main]));
        unified.text = "Widgets";
        var frame = Author<LocalizationCustomPrefixPostfixUtil>(main.SceneObject, p => (p._customPrefix, p._customPostfix) = ("» ", " «"));
        var translation = unified.text;
        // The string goes in by reference so that the component can replace it. Only the main
        // label is given the result; the shadow is not written again here.
        frame.OnModifyLocalization(ref translation);
        main.Text = translation;
    }

    private static PIButton Procedural(RectTransform root, string name, float x, bool interactable)
    {
        var rect = Place(name, root, x, 1560, 390, 180);
        var shadow = Stretched("shadow", rect).SceneObject.AddComponent<Image>();
        var face = Stretched("face", rect).SceneObject.AddComponent<Image>();
        var button = Author<PIButton>(rect.SceneObject, b => (b.MainPartPI, b.ShadowPartPI) = (face, shadow));
        // Set after Author returns, when the button already has both of its images and its
        // held-back lifecycle has been let go.
        button.Interactable = interactable;
        return button;
    }

    private static void Toggle(RectTransform root, string name, float x, bool isOn)
    {
        var rect = Place(name, root, x, 1300, 390, 160);
        var on = Part(rect, "on", ToggleOn);
        var off = Part(rect, "off", ToggleOff);
        // The toggle gets its state before the view component is added, so the view finds the
        // right value when it starts. The type's full name is needed because this method is also
        // called Toggle.
        rect.SceneObject.AddComponent<Engine.UI.Toggle>().SetIsOnWithoutNotify(isOn);
        Author<UIEImprovedToggle>(rect.SceneObject, t => (t._toggledOnPart, t._toggledOffPart) = (on, off));
    }

    private static UISmoothActiveStateSwitchWithFade Part(RectTransform parent, string name, Color color)
    {
        var rect = Stretched(name, parent);
        rect.SceneObject.AddComponent<Image>().Color = color;
        return rect.SceneObject.AddComponent<UISmoothActiveStateSwitchWithFade>();
    }

    private static void FillBar(RectTransform root)
    {
        var track = Place("track", root, 190, 1100, 700, 80);
        track.SceneObject.AddComponent<Image>().Color = Track;
        var fill = Stretched("fill", track);
        fill.SceneObject.AddComponent<Image>().Color = Fill;
        // UIScaledFill and the UiScaledFill used below are two different types, told apart only by
        // the case of one letter: this one takes a Vector2, the other a single float.
        var scaled = Author<UIScaledFill>(fill.SceneObject, f => f._fillAmount = new Vector2(0.3f, 0.7f));
        scaled.Refresh();

        var left = Stretched("left", track);
        // Pulls the top edge down by 60 of the track's 80, leaving a strip 20 high along the
        // bottom, so that both fills can be seen on one track.
        left.OffsetMax = new Vector2(0, -60);
        left.SceneObject.AddComponent<Image>().Color = Color.White;
        Author<UiScaledFill>(left.SceneObject, f => f._fillAmount = 0.25f).Refresh();
    }

    private static Vector2 Face(RectTransform root)
    {
        var rect = Place("buy", root, 340, 850, 400, 160);
        var face = Stretched("face", rect).SceneObject.AddComponent<Image>();
        face.Sprite = new Sprite(Texture.Solid(40, 16, FaceUp, "face up"));
        // This black content is centred on the face: 100 + 200 / 2 is half of 400 and 60 + 40 / 2
        // is half of 160. The centre of the button therefore shows black, and the face's colour
        // has to be sampled away from it.
        var content = Place("content", rect, 100, 60, 200, 40);
        content.SceneObject.AddComponent<Image>().Color = Color.Black;
        var button = rect.SceneObject.AddComponent<Button>();
        button.Look = null;
        Author<UIButtonPressedSpriteSwap>(rect.SceneObject, s =>
        {
            s._selectable = button;
            s._faceImage = face;
            // The pressed sprite differs from the normal one in height, 14 against 16, as well as
            // in colour.
            s._pressedSprite = new Sprite(Texture.Solid(40, 14, FaceDown, "face down"));
            s._contentRt = content;
        });
        Author<UIButtonScaleOnPress>(rect.SceneObject, p => p.Reset());
        Author<UIButtonHoldTracker>(rect.SceneObject, _ => { });
        // The centre of the rectangle placed above: 340 + 400 / 2 and 850 + 160 / 2. It is written
        // out by hand and must change along with that rectangle.
        return new Vector2(540, 930);
    }

    private void Animated(RectTransform root)
    {
        var corner = Place("animated", root, 90, 300, 900, 400);
        // The fitted child is created inside the callback, so it exists and is assigned before the
        // component starts.
        Author<UIScaleToFitRect>(corner.SceneObject, f => f._contentRt = Place("fitted", corner, 0, 0, 100, 100));

        var loop = Place("loop", corner, 0, 0, 150, 150);
        loop.SceneObject.AddComponent<Image>().Color = Fill;
        Loop = loop.SceneObject.AddComponent<UIScalePulseLoopAnimation>();
        Loop.EnablePulse();
        loop.SceneObject.AddComponent<UIColorPulseLoopAnimation>().EnablePulse();

        var shake = Place("shake", corner, 200, 0, 150, 150);
        shake.SceneObject.AddComponent<Image>().Color = ToggleOn;
        // An hour's duration keeps the shake running for as long as a test steps frames; the fade
        // of Switch below uses the same length.
        Shake = Author<UIShakeAnimation>(shake.SceneObject, s => s._shakeDuration = 3600f);
        Shake.Shake();
        shake.SceneObject.AddComponent<UIScalePulseOneTimeAnimation>().Pulse();
        shake.SceneObject.AddComponent<UIColorPulseOneTimeAnimation>().Pulse();

        var fading = Place("fading", corner, 400, 0, 150, 150);
        fading.SceneObject.AddComponent<Image>().Color = Color.White;
        fading.SceneObject.AddComponent<UIColorSmoothSwitch>().SmoothSwitchTo(Track);
        Switch = Author<UISmoothActiveStateSwitchWithFade>(fading.SceneObject, s => (s._useCustomSwitchDuration, s._overridenSwitchDuration) = (true, 3600f));
        // Called only after Author has returned, so the custom duration is in place when the
        // switch begins.
        Switch.SmoothSetActive(false);

        var shrinking = Place("shrinking", corner, 600, 0, 150, 150);
        shrinking.SceneObject.AddComponent<Image>().Color = ToggleOff;
        shrinking.SceneObject.AddComponent<UISmoothActiveStateSwitchWithResize>().SmoothSetActive(false);

        ShowPopup(Place("popup", corner, 750, 0, 150, 150));

        var tile = Place("tile", corner, 0, 200, 900, 100);
        tile.SceneObject.AddComponent<Image>().Sprite = new Sprite(Texture.Solid(8, 8, Track, "tile"));
        Author<UITileMoveAnimation>(tile.SceneObject, m => m._animationSpeed = new Vector2(0.5f, 0));

        var row = Place("row", corner, 0, 320, 900, 80);
        var selected = Stretched("selected", row).SceneObject.AddComponent<CanvasGroup>();
        var plain = Stretched("plain", row).SceneObject.AddComponent<CanvasGroup>();
        // Both groups are added to the view's lists before it starts; they fill the same row, one
        // for each state.
        Author<UISelectableElementView>(row.SceneObject, v =>
        {
            v._selectedViewCgs.Add(selected);
            v._notSelectedViewCgs.Add(plain);
        });

        var slider = Place("slider", corner, 0, 0, 10, 10).SceneObject;
        // The label has no font, a case the slider's text components meet here; the same label
        // serves both of them.
        var value = Text(Place("value", slider.RectTransform!, 0, 0, 10, 10), null, Color.White);
        slider.AddComponent<Slider>();
        Author<UISliderValueToText>(slider, s => s._valueText = value);
        Author<UIMultipleTargetsText>(slider, m => m._textTargets.Add(value)).text = "0";
    }

    /// <summary>A popup shown with its three show animations: it fades, scales with an overshoot and its face slides in from the right.</summary>
    private void ShowPopup(RectTransform popup)
    {
        var group = popup.SceneObject.AddComponent<CanvasGroup>();
        Slide = Stretched("face", popup);
        Slide.SceneObject.AddComponent<Image>().Color = FaceUp;
        // Each animation gets its targets and its 0.3 seconds through Author. Fade and scale act
        // on the whole popup, while the slide moves only the face, so the movements do not write
        // to the same rectangle.
        UIAnimation[] shows =
        [
            Author<UIAFade>(popup.SceneObject, f => (f._target, f._startAlpha, f._endAlpha, f._duration) = (group, 0f, 1f, 0.3f)),
            Author<UIAScale>(popup.SceneObject, a => (a._scaleTarget, a._startScale, a._endScale, a._duration, a._useOvershootCurve) = (popup, 0f, 1f, 0.3f, true)),
            Author<UIAMoveOut>(Slide.SceneObject, m => (m._targetRT, m._from, m._duration) = (Slide, UIAMoveOut.ScreenSide.Right, 0.3f)),
        ];
        foreach (var show in shows)
        {
            // The order is creation, preparation, play. The results are discarded and not awaited,
            // so the three animations overlap, and with CancellationToken.None nothing cancels
            // them through the token.
            _ = show.OnCreation();
            show.BeforeStart();
            _ = show.Play(CancellationToken.None);
        }
    }

    private static void SafePanel(RectTransform root)
    {
        var panel = Stretched("safe area", root);
        var mark = Place("bottom edge", panel, 0, 0, 1080, 40);
        // The right anchor and the new size replace the 1080 passed to Place: the width now
        // follows the panel, and the height stays 40. As a child of the panel, the mark shows
        // where the panel's bottom edge ends up.
        mark.AnchorMax = new Vector2(1, 0);
        mark.SizeDelta = new Vector2(0, 40);
        mark.SceneObject.AddComponent<Image>().Color = SafeMark;
        panel.SceneObject.AddComponent<UISafeArea>();
    }

    /// <summary>
    /// Adds a component and fills its fields while the scene's lifecycle is deferred, so its
    /// start-up code does not run on empty fields. The deferral ends as the method returns, before
    /// the caller gets the component, so calls that need a started component belong after Author
    /// and not in the callback.
    /// </summary>
    private static T Author<T>(SceneObject o, Action<T> author)
        where T : Behaviour, new()
    {
        using (o.Host.Scenes.DeferLifecycle())
        {
            var component = o.AddComponent<T>();
            author(component);
            return component;
        }
    }

    /// <summary>
    /// The font may be null, as for the slider's value; size and centring are the same for all
    /// labels of this screen.
    /// </summary>
    private static Label Text(RectTransform rect, Font? font, Color color)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Font = font;
        label.FontSize = 72;
        label.Color = color;
        label.Alignment = UiAlignment.Center;
        return label;
    }

    private static RectTransform Stretched(string name, RectTransform parent)
    {
        var rect = SceneObject.CreateUI(name, parent).RectTransform!;
        rect.Stretch();
        return rect;
    }
}
