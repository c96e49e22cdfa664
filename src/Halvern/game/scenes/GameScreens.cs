using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services.Overlays;
using Engine.UI;
using Halvern.UI;
using Orlick.Core.UI;

namespace Halvern.Scenes;

/// <summary>
/// Every screen of the game and its builder, and the window transitions. A screen joins the game with
/// a builder in <see cref="Builders"/> and a row in <see cref="Rows"/>; nothing is built until the
/// screen manager creates the row.
/// </summary>
public static class GameScreens
{
    public const string CROSS_FADE = "CrossFade";

    /// <summary>The cross-fade of a continent launched with a camera flight: the HUD fades in near the end of the 3.5 s flight.</summary>
    public const string CROSS_FADE_WITH_DELAY = "CrossFadeWithDelay";

    public static readonly Color BannerBackdropColor = Color.FromBytes(0x1B, 0x3F, 0x5A);

    /// <summary>The builder of each screen class.</summary>
    public static IReadOnlyDictionary<Type, SceneTemplate> Builders { get; } = new Dictionary<Type, SceneTemplate>
    {
        [typeof(UIWEmptyLoading)] = ScreenTemplate.Of<UIWEmptyLoading>(),
        [typeof(UIPAdBannerBackground)] = ScreenTemplate.Of<UIPAdBannerBackground>(BannerBackdrop),
        [typeof(UIPShop)] = ScreenTemplate.Of<UIPShop>(HudScreens.Shop),
        [typeof(UIPMiniMissions)] = ScreenTemplate.Of<UIPMiniMissions>(HudScreens.MiniMissions),
        [typeof(UIPCountersPanel)] = ScreenTemplate.Of<UIPCountersPanel>(HudScreens.Counters),
        [typeof(UIPLevelPanel)] = ScreenTemplate.Of<UIPLevelPanel>(HudScreens.Level),
        [typeof(UIWGameplay)] = ScreenTemplate.Of<UIWGameplay>(HudScreens.Gameplay),
        [typeof(UIPCityUpgradePopup)] = ScreenTemplate.Of<UIPCityUpgradePopup>(HudScreens.CityUpgrade),
    };

    /// <summary>The screens in creation order, each with whether it is created during start-up.</summary>
    public static IReadOnlyList<(Type Screen, bool LoadAtStartUp)> Rows { get; } =
    [
        (typeof(UIWEmptyLoading), true),
        (typeof(UIPAdBannerBackground), true),
        (typeof(UIPShop), true),
        (typeof(UIPMiniMissions), true),
        (typeof(UIPCountersPanel), true),
        (typeof(UIPLevelPanel), true),
        (typeof(UIWGameplay), true),
        (typeof(UIPCityUpgradePopup), true),
    ];

    public static UIConfig Config()
    {
        var config = new UIConfig();
        foreach (var (screen, loadAtStartUp) in Rows)
        {
            config.UIEntities.Add(ScreenTemplate.Row(Builders[screen], loadAtStartUp));
        }

        config.Transitions.Add(CROSS_FADE, CrossFade(CROSS_FADE, closingWindowFadeEnd: 1f, openingWindowFadeStart: 0f, duration: 1f));
        config.Transitions.Add(CROSS_FADE_WITH_DELAY, CrossFade(CROSS_FADE_WITH_DELAY, closingWindowFadeEnd: 0.15f, openingWindowFadeStart: 0.8f, duration: 3.5f));
        return config;
    }

    private static SceneTemplate CrossFade(string name, float closingWindowFadeEnd, float openingWindowFadeStart, float duration) =>
        ScreenTemplate.Of<UITCrossFade>(
            (fade, _) =>
            {
                fade._closingWindowFadeEnd = closingWindowFadeEnd;
                fade._openingWindowFadeStart = openingWindowFadeStart;
                fade._duration = duration;
            },
            name);

    /// <summary>A strip where the banner is shown, across the bottom of the screen.</summary>
    private static void BannerBackdrop(UIPAdBannerBackground panel, RectTransform root)
    {
        var strip = SceneObject.CreateUI("Backdrop", root);
        var rect = strip.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(0, BannerStrip.Height);
        var image = strip.AddComponent<Image>();
        image.Color = BannerBackdropColor;
        image.RaycastTarget = false;
        panel._backgroundGo = strip;
    }
}
