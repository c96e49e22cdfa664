using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Halvern.Tests.Game.UI.Hud;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Skellan.UI;

namespace Halvern.Tests.Game.Scenes;

/// <summary>
/// Walks the screens of a started game of a level-15 player: the HUD as it stands, then every popup, panel and
/// window opened in turn, and notes each text shown on the way: where it stands, what it reads and whether it
/// fits the rectangle it is laid out in.
/// </summary>
internal sealed class ScreenWalk : IDisposable
{
    public const int PlayerLevel = 15;

    /// <summary>The panels that make the HUD; every other panel is a screen of the walk.</summary>
    private static readonly HashSet<Type> HudPanels =
    [
        typeof(UIPCountersPanel), typeof(UIPLevelPanel), typeof(UIPActiveCitiesIndicator), typeof(UIPBottomPanels), typeof(UIPSidePanels),
        typeof(UIPSettingsButton), typeof(UIPAdBannerBackground), typeof(UIPMiniMissions), typeof(UIPFlyingItems), typeof(UIPCostPopup), typeof(UIPTutorFinger),
    ];

    /// <param name="safeArea">The device's safe area in screen pixels, when it has a notch or rounded corners.</param>
    public ScreenWalk(Rect? safeArea = null)
    {
        Game = new HudGame(prepare: t =>
        {
            t.Host.Device.SafeAreaOverride = safeArea;
            UseGameFonts(t);
            t.Settings.SetInt(nameof(MData.TotalLevelsGained), PlayerLevel);
            t.Settings.SetInt(nameof(MData.Crystals), 500);
            foreach (var flag in new[] { nameof(MData.RoadTutorialCompleted), nameof(MData.UpgradeTutorialCompleted), nameof(MData.OnTapSpeedUpTutorialCompleted), nameof(MData.CarMergeTutorialCompleted), nameof(MData.GachaTutorialCompleted), nameof(MData.GachaTutorialCaseOpened), nameof(MData.SpeedBoosterTutorialCompleted), nameof(MData.DailyRewardsTutorialCompleted) })
            {
                t.Settings.SetInt(flag, 1);
            }
        });
        Game.Host.Run(2);

        // Interstitials held back, so that none comes over a screen being read; the launch popups, one after
        // another, closed as they come until none is left.
        Game.Ads.TemporaryDisableAdsWithId(Game.Ads.GetInterstitialTemporaryDisableId());
        for (var i = 0; i < 10 && Game.Screens.ShowedPanels.Any(p => !HudPanels.Contains(p.GetType())); i++)
        {
            CloseEverything();
            Game.Host.Run(2);
        }

        (City, _) = Game.ConnectedPair();
        (Capital, _) = Game.ConnectedPair(capital: true);
        Game.Data.StarterPackOfferStatus.Value = StarterPackOfferStatusEnum.InProgress;
        Game.Data.SpeedBoosterActiveTimer.Value = 120f;
        Game.Host.Run(1);
    }

    public HudGame Game { get; }

    private Components.CCity City { get; }

    private Components.CCity Capital { get; }

    /// <summary>Each screen a player meets, with the screen's class (none for the HUD, which is several) and how it is opened.</summary>
    public IEnumerable<(string Name, Type? Screen, Action Open)> Screens()
    {
        yield return ("HUD", null, () => { });
        yield return ("Settings", typeof(UIPSettingsPopUp), () => Tap(Game.Screens.ResolveUIEntity<UIPSettingsButton>()!.Button!.SceneObject));
        yield return Panel<UIPRateUsPopup>("Rate us");
        yield return Panel<UIPExitPopup>("Exit");
        foreach (var tab in new[] { CashShopTabs.Crystals, CashShopTabs.Money, CashShopTabs.Skins })
        {
            yield return ("Shop " + tab, typeof(UIPShop), () => Game.Shop.Show(tab));
        }

        yield return Panel<UIPVehiclesMerge>("Vehicles");
        yield return Panel<UIPMissionsCenter>("Missions");
        yield return Panel<UIPDailyRewards>("Daily rewards");
        yield return Panel<UIPRaceEventActivationPopup>("Race offer");
        yield return Panel<UIPStarterPackOfferPopup>("Starter pack");
        yield return Panel<UIPNoAdsPopup>("No ads");
        yield return Panel<UIPChoiceEventPopup>("Choice event");
        yield return Panel<UIPAdTimer>("Ad timer");
        yield return Panel<UIPAdBreak>("Ad break");
        yield return Panel<UIPAdRewards>("Ad rewards");
        yield return Panel<UIPInterstitialAdReward>("Interstitial reward");
        yield return ("Offline income", typeof(UIPOfflineIncomePopup), () => Game.Screens.ResolveUIEntity<UIPOfflineIncomePopup>()!.SetupAndOpen(TimeSpan.FromMinutes(90), 12_345));
        yield return Panel<UIPNoConnectionBlock>("No connection");
        yield return Panel<UIPConnectionProblemBlock>("Connection problem");
        yield return Panel<UIPGdrp>("Ad consent");
        yield return ("City upgrade", typeof(UIPCityUpgradePopup), () => Game.Map.Tap(City.Transform.Position));
        yield return ("Capital upgrade", typeof(UIPCapitalUpgradePopup), () => Game.Map.Tap(Capital.Transform.Position));
        yield return ("Item", typeof(UIPGachaItemPopup), () => Game.Screens.ResolveUIEntity<UIPGachaItemPopup>()!.OpenForItem(GachaItemType.Item0));
        yield return ("Chest opening", typeof(UIPGachaCrateOpening), () => Managers.Resolve<MGachaItems>()!.OpenGiftMiniCase(withAnimation: true));
        yield return Window<UIWInventory>("Inventory");
        yield return Window<UIWRaceEvent>("Race");
        yield return Window<UIWChainOffer>("Chain offer");
        yield return ("Continents", typeof(UIWContinentSelection), () => Tap(Game.Level._continentSelectButton!.SceneObject));
    }

    /// <summary>Opens each screen in turn and notes what it shows; the HUD is back between two screens.</summary>
    public List<ShownText> Walk()
    {
        var shown = new List<ShownText>();
        foreach (var (name, _, open) in Screens())
        {
            open();
            Game.Host.Run(2.5);
            shown.AddRange(Texts(name));
            CloseEverything();
        }

        return shown;
    }

    /// <summary>Every text on screen now: active, drawn in a colour that shows, under no group faded out.</summary>
    public List<ShownText> Texts(string screen) =>
        Game.Host.Host.Ui.Canvases.SelectMany(c => TextsUnder(screen, c.SceneObject)).ToList();

    /// <summary>The texts on screen under <paramref name="root"/>, as <see cref="Texts"/> finds them.</summary>
    public static IEnumerable<ShownText> TextsUnder(string screen, SceneObject root)
    {
        foreach (var label in root.GetComponentsInChildren<Label>())
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0 || label.Color.A < 0.05f || Faded(label.Transform))
            {
                continue;
            }

            var box = label.RectTransform.Rect.Size;
            var size = label.LaidOutSize;
            yield return new ShownText(screen, Path(label.Transform), label.Text, size.X <= box.X + 0.5f && size.Y <= box.Y + 0.5f, size, box);
        }
    }

    /// <summary>The game's fonts on the host, so that texts are measured as the desktop executable draws them.</summary>
    public static void UseGameFonts(TestHost t)
    {
        t.Host.Ui.DefaultFont = Font.Load(System.IO.Path.Combine(AssetsFolder.Root, "fonts", "DejaVuSans.ttf"));
        t.Host.Ui.DefaultBoldFont = Font.Load(System.IO.Path.Combine(AssetsFolder.Root, "fonts", "DejaVuSans-Bold.ttf"));
    }

    public void Dispose() => Game.Dispose();

    /// <summary>Whether a group over <paramref name="transform"/> has faded it out or a canvas over it is off.</summary>
    public static bool Faded(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if ((t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group && group.Alpha < 0.05f)
                || t.SceneObject.GetComponent<Canvas>() is { Enabled: false })
            {
                return true;
            }
        }

        return false;
    }

    private static string Path(Transform transform)
    {
        var parts = new List<string>();
        for (var t = transform; t != null; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    private static (string Name, Type Screen, Action Open) Panel<T>(string name)
        where T : UIPanel => (name, typeof(T), static () => UIM.ShowPanel<T>(true).RunParallel());

    private static (string Name, Type Screen, Action Open) Window<T>(string name)
        where T : UIWindow => (name, typeof(T), static () => UIM.ShowWindowWithTransition<T>(GameScreens.CROSS_FADE).RunParallel());

    private void Tap(SceneObject target) => Game.Map.TapUi(target.RectTransform!);

    /// <summary>Back to the gameplay window with no popup over it.</summary>
    public void CloseEverything()
    {
        if (Game.Screens.CurrentWindow.CurrentValue is not UIWGameplay)
        {
            UIM.ShowWindowWithTransition<UIWGameplay>(GameScreens.CROSS_FADE).RunParallel();
            Game.Host.RunUntil(() => Game.Screens.CurrentWindow.CurrentValue is UIWGameplay && Game.Window.IsOpen.Value, maxSeconds: 10);
        }

        foreach (var panel in Game.Screens.ShowedPanels.ToList())
        {
            if (!HudPanels.Contains(panel.GetType()))
            {
                panel.Hide(false).RunParallel();
            }
        }

        Game.Host.Run(1.5);
    }
}

/// <summary>One text on screen: the screen it was met on, its place in the hierarchy, what it reads and whether it fits.</summary>
internal readonly record struct ShownText(string Screen, string Path, string Text, bool Fits, Vector2 Size, Vector2 Box)
{
    public override string ToString() => $"{Screen}: {Path} '{Text}' {Size.X:0}x{Size.Y:0} in {Box.X:0}x{Box.Y:0}";
}
