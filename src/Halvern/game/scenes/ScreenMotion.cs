using Engine;
using Engine.Scenes;
using Engine.UI;
using Halvern.Interfaces;
using Halvern.UI;
using Orlick.Core.UI;
using Skellan.UI;
using static Halvern.UI.UIAMoveOut;

namespace Halvern.Scenes;

/// <summary>
/// How each screen comes and goes, and which close on the back key. Popups fade in over the map while their
/// card grows in with a little overshoot, and shrink a little as they fade out; the cards over cities pop up
/// from their city; the HUD's bars slide in from their edges and its other pieces fade; full-screen windows
/// slide up from the bottom and back down. Every popup with a close button closes on the back key as well.
/// All of it runs on real time, so it plays on whatever the game's time scale.
/// </summary>
internal static class ScreenMotion
{
    private const float POPUP_START_SCALE = 0.8f;
    private const float POPUP_END_SCALE = 0.9f;
    private const float POPUP_FADE_IN = 0.2f;
    private const float POPUP_GROW = 0.3f;
    private const float POPUP_OUT = 0.15f;
    private const float POP_OVER_SCALE = 0.6f;
    private const float POP_OVER_GROW = 0.25f;
    private const float POP_OVER_OUT = 0.12f;
    private const float SLIDE_IN = 0.35f;
    private const float SLIDE_OUT = 0.25f;
    private const float FADE_IN = 0.25f;
    private const float FADE_OUT = 0.2f;

    /// <summary>The motion of each screen class; screens not listed have none: the empty windows, and the overlays whose
    /// showing is their own animation (the chest opening, the flying icons, the tutorial finger).</summary>
    private static readonly Dictionary<Type, Action<UIEntity, RectTransform>> Motions = new()
    {
        [typeof(UIPExitPopup)] = Popup(closesOnBack: true),
        [typeof(UIPSettingsPopUp)] = Popup(closesOnBack: true),
        [typeof(UIPRateUsPopup)] = Popup(closesOnBack: true),
        [typeof(UIPVehiclesMerge)] = Popup(closesOnBack: true),
        [typeof(UIPDailyRewards)] = Popup(closesOnBack: true),
        [typeof(UIPMissionsCenter)] = Popup(closesOnBack: true),
        [typeof(UIPShop)] = Popup(closesOnBack: true),
        [typeof(UIPStarterPackOfferPopup)] = Popup(closesOnBack: true),
        [typeof(UIPNoAdsPopup)] = Popup(closesOnBack: true),
        [typeof(UIPRaceEventActivationPopup)] = Popup(closesOnBack: true),
        [typeof(UIPGachaItemPopup)] = Popup(closesOnBack: true),

        // These are answered, not closed: the back key leaves them open.
        [typeof(UIPOfflineIncomePopup)] = Popup(closesOnBack: false),
        [typeof(UIPChoiceEventPopup)] = Popup(closesOnBack: false),
        [typeof(UIPAdRewards)] = Popup(closesOnBack: false),
        [typeof(UIPInterstitialAdReward)] = Popup(closesOnBack: false),
        [typeof(UIPGdrp)] = Popup(closesOnBack: false),

        [typeof(UIPCityUpgradePopup)] = PopOver(static s => ((IFocusablePopup)s).SizeRect, closesOnBack: false),
        [typeof(UIPCapitalUpgradePopup)] = PopOver(static s => ((IFocusablePopup)s).SizeRect, closesOnBack: true),
        [typeof(UIPCostPopup)] = PopOver(static s => ((UIPCostPopup)s).PivotParent, closesOnBack: false),

        [typeof(UIPCountersPanel)] = Slide(ScreenSide.Up),
        [typeof(UIPBottomPanels)] = Slide(ScreenSide.Bottom),
        [typeof(UIPLevelPanel)] = Slide(ScreenSide.Left),
        [typeof(UIPMiniMissions)] = Slide(ScreenSide.Left),
        [typeof(UIPActiveCitiesIndicator)] = Slide(ScreenSide.Right),
        [typeof(UIPSidePanels)] = Fade(),
        [typeof(UIPSettingsButton)] = Fade(),
        [typeof(UIPAdTimer)] = Slide(ScreenSide.Up),

        [typeof(UIWInventory)] = Slide(ScreenSide.Bottom),
        [typeof(UIWRaceEvent)] = Slide(ScreenSide.Bottom),
        [typeof(UIWChainOffer)] = Slide(ScreenSide.Bottom),
        [typeof(UIWContinentSelection)] = Slide(ScreenSide.Bottom),

        [typeof(UIPAdBreak)] = Fade(),
        [typeof(UIPNoConnectionBlock)] = Fade(),
        [typeof(UIPConnectionProblemBlock)] = Fade(),
        [typeof(UIPSpeedUpTutorText)] = Fade(),
    };

    /// <summary>Authors the screen's open and close animations and its back-key setting, and the press scaling of its buttons.</summary>
    public static void Author(Behaviour screen, RectTransform root)
    {
        if (screen is UIEntity entity && Motions.TryGetValue(screen.GetType(), out var motion))
        {
            motion(entity, root);
        }

        PressFeedback.AddBelow(root);
    }

    /// <summary>The screen fades in while its card grows in; it fades out while the card shrinks a little.</summary>
    private static Action<UIEntity, RectTransform> Popup(bool closesOnBack) => (screen, root) =>
    {
        FadeRoot(screen, root, POPUP_FADE_IN, POPUP_OUT);
        screen._closeOnBackAction = closesOnBack;
        if (Card(screen, root.Find("Card") as RectTransform) is { } card)
        {
            PressFeedback.CentrePivot(card);
            Open(screen, Scale(card, POPUP_START_SCALE, 1f, POPUP_GROW, overshoot: true));
            Close(screen, Scale(card, 1f, POPUP_END_SCALE, POPUP_OUT, overshoot: false));
        }
    };

    /// <summary>A card standing over the map grows up from its pivot, where its city is, and shrinks back into it.</summary>
    private static Action<UIEntity, RectTransform> PopOver(Func<UIEntity, RectTransform?> card, bool closesOnBack) => (screen, root) =>
    {
        FadeRoot(screen, root, POP_OVER_GROW, POP_OVER_OUT);
        screen._closeOnBackAction = closesOnBack;
        if (Card(screen, card(screen)) is { } target)
        {
            Open(screen, Scale(target, POP_OVER_SCALE, 1f, POP_OVER_GROW, overshoot: true));
            Close(screen, Scale(target, 1f, POP_OVER_SCALE, POP_OVER_OUT, overshoot: false));
        }
    };

    /// <summary>The whole screen slides in from <paramref name="side"/> and out the same way.</summary>
    private static Action<UIEntity, RectTransform> Slide(ScreenSide side) => (screen, root) =>
    {
        Open(screen, Move(root, hide: false, side, SLIDE_IN));
        Close(screen, Move(root, hide: true, side, SLIDE_OUT));
    };

    private static Action<UIEntity, RectTransform> Fade() => static (screen, root) => FadeRoot(screen, root, FADE_IN, FADE_OUT);

    private static void FadeRoot(UIEntity screen, RectTransform root, float fadeIn, float fadeOut)
    {
        Open(screen, Fade(root, 0f, 1f, fadeIn));
        Close(screen, Fade(root, 1f, 0f, fadeOut));
    }

    /// <summary>The card, or nothing (logged) when the screen was composed without one: it then only fades.</summary>
    private static RectTransform? Card(UIEntity screen, RectTransform? card)
    {
        if (card == null)
        {
            Log.Error("[ScreenMotion]: " + screen.GetType().Name + " has no card to grow in; it only fades.");
        }

        return card;
    }

    private static void Open(UIEntity screen, UIAnimation animation) => screen._openAnimations.Add(new UIEntity.AnimationData { Animation = animation });

    private static void Close(UIEntity screen, UIAnimation animation) => screen._closeAnimations.Add(new UIEntity.AnimationData { Animation = animation });

    /// <summary>A fade of the screen's own canvas group, the one every screen root carries.</summary>
    private static UIAFade Fade(RectTransform root, float from, float to, float duration)
    {
        var fade = root.SceneObject.AddComponent<UIAFade>();
        (fade._target, fade._startAlpha, fade._endAlpha, fade._duration) = (root.SceneObject.GetComponent<CanvasGroup>(), from, to, duration);
        return fade;
    }

    private static UIAScale Scale(RectTransform target, float from, float to, float duration, bool overshoot)
    {
        var scale = target.SceneObject.AddComponent<UIAScale>();
        (scale._scaleTarget, scale._startScale, scale._endScale, scale._duration, scale._useOvershootCurve) = (target, from, to, duration, overshoot);
        return scale;
    }

    private static UIAMoveOut Move(RectTransform target, bool hide, ScreenSide side, float duration)
    {
        var move = target.SceneObject.AddComponent<UIAMoveOut>();
        (move._targetRT, move._hideVariant, move._from, move._to, move._duration) = (target, hide, side, side, duration);
        return move;
    }
}
