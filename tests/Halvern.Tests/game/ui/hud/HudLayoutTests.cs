using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Services.Ads;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Configs;
using Halvern.Tests.Game.Features.Race;
using Halvern.Tests.Game.Scenes;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>
/// The gameplay HUD's one layout on the started game: every widget in a place of its own, inside the device's safe
/// area and clear of the banner's strip while the banner shows; and a map that the HUD leaves in sight.
/// </summary>
public sealed class HudLayoutTests
{
    /// <summary>A phone whose notch takes the top 100 pixels and whose rounded corners take the bottom 40.</summary>
    private static readonly Rect Notched = new(0, 40, 1080, 1780);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_widget_of_a_level_15_player_shows_at_once_each_in_a_place_of_its_own_inside_the_safe_area_and_clear_of_the_banner(bool notched)
    {
        using var t = new TestHost(fakeServices: true);
        if (notched)
        {
            t.Host.Device.SafeAreaOverride = Notched;
        }

        FullHud.Prepare(t);
        var map = new MapDriver(t).Launch(FullHud.Library());
        FullHud.Show(t, map);

        Assert.True(Managers.Resolve<MAds>()!.BannerIsActive.CurrentValue);
        var strip = BannerPixels(t);
        var safe = t.Host.Device.SafeArea;
        var room = Rect.FromMinMax(new Vector2(safe.X, Math.Max(safe.Y, strip)), safe.Max);
        var controls = Controls();
        Assert.Equal(24, controls.Count);
        AssertApart(controls);
        Assert.All(controls, c => Assert.True(Inside(room, c.Rect), $"{c.Name} at {c.Rect} leaves {room}"));

        // The banner's backdrop covers exactly the strip the HUD keeps clear of.
        var backdrop = Backdrop();
        Assert.Equal(Rect.FromMinMax(Vector2.Zero, new Vector2(t.Host.ScreenWidth, strip)), Rounded(backdrop));
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    [Fact]
    public void On_a_notched_phone_with_the_banner_showing_every_window_and_popup_keeps_its_controls_inside_the_safe_area_clear_of_the_banner_and_apart()
    {
        using var walk = new ScreenWalk(Notched);
        var t = walk.Game.Host;
        var problems = new List<string>();
        var walked = new List<string>();
        foreach (var (name, type, open) in walk.Screens())
        {
            // The HUD has its own test; the cards over cities stand where their city is.
            if (type == null || type == typeof(UIPCityUpgradePopup) || type == typeof(UIPCapitalUpgradePopup))
            {
                continue;
            }

            open();
            t.Run(2.5);
            var screen = UIM.ResolveUIEntity(type)!;
            if (screen is UIPGachaCrateOpening chest)
            {
                // The cards are dealt before the claim button shows.
                t.RunUntil(() => chest._claimButton!.Interactable, maxSeconds: 10);
            }

            if (!screen.IsOpen.Value || !walk.Game.Ads.BannerIsActive.CurrentValue)
            {
                problems.Add($"{name}: open {screen.IsOpen.Value}, banner {walk.Game.Ads.BannerIsActive.CurrentValue}");
            }

            problems.AddRange(LayoutProblems(name, screen, t));
            walked.Add(name);
            walk.CloseEverything();
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(walk.Screens().Count() - 3, walked.Count);
        Assert.Empty(t.Messages(LogLevel.Exception));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void On_a_notched_phone_with_the_banner_showing_a_finished_race_s_results_keep_inside_the_safe_area_clear_of_the_banner_and_apart(int place)
    {
        using var t = new TestHost(fakeServices: true);
        t.Host.Device.SafeAreaOverride = Notched;
        var race = new RaceGame(t).Start();
        race.FinishWithPlayerAt(place);
        race.OpenResults();
        t.Run(1);

        Assert.True(Managers.Resolve<MAds>()!.BannerIsActive.CurrentValue);
        var problems = LayoutProblems("Race results", race.Window, t).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        // The finish button takes the press where it shows: a podium's rewards start coming, or the race is over.
        race.Tap(race.Window._finishButton!);
        t.RunUntil(() => race.Record.GrantedRewardsMask != 0 || race.State == MRaceEvent.EventState.NotInProgress, maxSeconds: 2);
    }

    [Fact]
    public void A_banner_at_the_top_takes_its_strip_there_and_leaves_the_foot_of_the_screen_to_the_bar()
    {
        using var t = new TestHost(fakeServices: true);
        var library = ConfigLibrary.Load();
        library.Get<AdsConfig>().BannerPosition = BannerPosition.TopCenter;
        new MapDriver(t).Launch(library);
        t.RunUntil(() => Managers.Resolve<MAds>()!.BannerIsActive.CurrentValue, maxSeconds: 5);
        t.Step();

        var strip = BannerPixels(t);
        var controls = Controls();
        Assert.All(controls, c => Assert.True(c.Rect.YMax <= t.Host.ScreenHeight - strip + 0.5f, $"{c.Name} at {c.Rect} reaches into the banner's strip"));
        var bar = controls.Single(c => c.Name == "shop").Rect;
        Assert.True(bar.Y < HudLayout.BAR_HEIGHT, $"the bar at {bar} keeps room for a banner at the foot");
        Assert.Equal(Rect.FromMinMax(new Vector2(0, t.Host.ScreenHeight - strip), new Vector2(t.Host.ScreenWidth, t.Host.ScreenHeight)), Rounded(Backdrop()));
    }

    [Fact]
    public void Once_the_banner_is_gone_the_bar_takes_its_strip_back_and_the_backdrop_has_no_height()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var shop = Managers.Resolve<UIManager>()!.ResolveUIEntity<UIPBottomPanels>()!.ShopButtonRt!;
        var strip = BannerPixels(t);
        Assert.True(MapDriver.ScreenRectOfUi(shop).Y > strip);

        // Owning the ad removal takes the banner away.
        map.Data.NoAdsPurchased.Value = true;
        t.Step(2);

        Assert.False(Managers.Resolve<MAds>()!.BannerIsActive.CurrentValue);
        Assert.True(MapDriver.ScreenRectOfUi(shop).Y < strip, "the bar still stands over the banner's strip");
        Assert.Equal(0f, MapDriver.ScreenRectOfUi(Managers.Resolve<UIManager>()!.ResolveUIEntity<UIPAdBannerBackground>()!._backgroundGo!.RectTransform!).Height, 3);
        AssertApart(Controls());
    }

    [Fact]
    public void On_a_notched_phone_the_shop_opens_under_its_counters_and_above_the_banner()
    {
        using var t = new TestHost(fakeServices: true);
        t.Host.Device.SafeAreaOverride = Notched;
        t.Settings.SetInt(nameof(MData.TotalLevelsGained), 1);
        var map = new MapDriver(t).Launch();
        var screens = Managers.Resolve<UIManager>()!;
        map.TapUi(screens.ResolveUIEntity<UIPBottomPanels>()!.ShopButtonRt!);
        var shop = screens.ResolveUIEntity<UIPShop>()!;
        t.RunUntil(() => shop.IsOpen.Value, maxSeconds: 3);

        var card = MapDriver.ScreenRectOfUi((RectTransform)shop._closeButton!.SceneObject.Transform.Parent!);
        var counters = Controls().Where(c => c.Name is "money" or "keys").Min(c => c.Rect.Y);
        Assert.True(card.YMax <= counters, $"the shop's card at {card} reaches over the counters at {counters}");
        Assert.True(card.Y >= Math.Max(Notched.Y, BannerPixels(t)), $"the shop's card at {card} reaches into the banner's strip");
    }

    [Fact]
    public void At_the_launch_view_every_city_of_the_start_area_is_in_sight_and_none_lies_under_a_control()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var controls = Controls();
        var screen = new Rect(0, BannerPixels(t), t.Host.ScreenWidth, t.Host.ScreenHeight - BannerPixels(t));

        Assert.Equal(map.Continent.DefaultZoom, map.Camera.CurrentZoom.Value, 3);
        foreach (var city in map.Continent.StartArea!.Cities)
        {
            var disc = ScreenRect(map, city.WhiteCircleSR!.WorldBounds);
            Assert.True(Inside(screen, disc), $"{city.Name} at {disc} is not in sight");
            Assert.All(controls, c => Assert.True(Overlap(c.Rect, disc) <= 0f, $"{city.Name} at {disc} lies under {c.Name} at {c.Rect}"));
        }
    }

    [Fact]
    public void Panned_to_the_continent_s_foot_or_top_at_any_zoom_the_map_s_plates_stand_clear_of_the_bar_and_of_the_top_regions()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var camera = map.Camera;
        var continent = map.Continent;
        var controls = Controls();
        var barTop = controls.Where(c => c.Name is "shop" or "missions centre").Max(c => c.Rect.YMax);
        var topRegions = controls.Where(c => c.Name is "money" or "level" or "continents" or "active cities" or "settings").Min(c => c.Rect.Y);
        var limits = continent.MinMaxZoomSize;
        var fits = Math.Min(limits.Y, continent.CameraBoundsRect.Height / 2);

        foreach (var zoom in new[] { limits.X, continent.DefaultZoom, (limits.X + fits) / 2, fits })
        {
            camera.ZoomSmoothlyTo(zoom, 0.05f, true);
            t.Run(0.2);
            foreach (var (direction, edge) in new[] { (1f, "foot"), (-1f, "top") })
            {
                Pan(map, new Vector2(0, direction * 1000f));
                // Against an edge the camera stands as high wherever it is panned across, so every plate is seen at its height here.
                foreach (var plate in Plates(map))
                {
                    Assert.True(direction > 0 ? plate.Y >= barTop : plate.YMax <= topRegions, $"at zoom {zoom} against the {edge}, a plate at {plate} is under the HUD ({barTop}..{topRegions})");
                }
            }
        }
    }

    /// <summary>Every control that shows, as the screen has it.</summary>
    private static List<(string Name, Rect Rect)> Controls() =>
        FullHud.Controls().Select(static c => (c.Name, MapDriver.ScreenRectOfUi(c.Rect))).ToList();

    /// <summary>
    /// What is wrong with the layout of <paramref name="screen"/> as it shows on the notched phone: a control
    /// outside the safe area or in the banner's strip, two controls over each other (a control over its own plate,
    /// a caption on its button, is fine), a backdrop that leaves part of the screen uncovered.
    /// </summary>
    private static IEnumerable<string> LayoutProblems(string name, UIEntity screen, TestHost t)
    {
        var room = Rect.FromMinMax(new Vector2(Notched.X, Math.Max(Notched.Y, BannerPixels(t))), Notched.Max);
        var controls = ScreenControls(screen);
        if (controls.Count == 0)
        {
            yield return $"{name}: shows no control";
        }

        foreach (var c in controls.Where(c => !Inside(room, c.Rect)))
        {
            yield return $"{name}: {c.Name} at {c.Rect} leaves {room}";
        }

        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                if (!Under(a.Transform, b.Transform) && !Under(b.Transform, a.Transform) && Overlap(a.Rect, b.Rect) > 0f)
                {
                    yield return $"{name}: {a.Name} at {a.Rect} overlaps {b.Name} at {b.Rect}";
                }
            }
        }

        // Nothing of it lies under a control of a screen drawn over it: the counters stay in sight over popups.
        foreach (var above in Managers.Resolve<UIManager>()!.ShowedPanels.Where(p => p != screen && p.IsOpen.Value && DrawsOver(p, screen)))
        {
            foreach (var top in ScreenControls(above))
            {
                foreach (var c in controls.Where(c => Overlap(c.Rect, top.Rect) > 0f))
                {
                    yield return $"{name}: {c.Name} at {c.Rect} lies under {above.GetType().Name}'s {top.Name} at {top.Rect}";
                }
            }
        }

        // A shade or background still covers the whole screen, notch and banner strip included, and takes the presses there.
        var screenRect = new Rect(0, 0, t.Host.ScreenWidth, t.Host.ScreenHeight);
        foreach (var backdrop in screen.SceneObject.GetComponentsInChildren<UIScreenBackdrop>().Where(static b => b.SceneObject.ActiveInHierarchy))
        {
            var covered = MapDriver.ScreenRectOfUi(backdrop.SceneObject.RectTransform!);
            if (!Inside(covered, screenRect))
            {
                yield return $"{name}: the backdrop {backdrop.SceneObject.Name} covers only {covered}";
            }
        }
    }

    /// <summary>
    /// The controls a player sees on <paramref name="screen"/>, as the screen has them: its buttons and its texts,
    /// each as far as the masks over it let it show; those faded out or masked away are left out.
    /// </summary>
    private static List<(string Name, Transform Transform, Rect Rect)> ScreenControls(UIEntity screen)
    {
        var root = screen.SceneObject;
        var shown = root.GetComponentsInChildren<Button>().Where(static b => b.IsActiveAndEnabled).Select(static b => (Component)b)
            .Concat(root.GetComponentsInChildren<Label>().Where(static l => l.IsActiveAndEnabled && l.Text.Length > 0 && l.Color.A >= 0.05f));
        var controls = new List<(string, Transform, Rect)>();
        foreach (var control in shown)
        {
            var rect = control.SceneObject.RectTransform!;
            if (ScreenWalk.Faded(rect) || rect.Size.X <= 0 || rect.Size.Y <= 0)
            {
                continue;
            }

            var seen = MapDriver.ScreenRectOfUi(rect);
            for (var t = rect.Parent; t != null && seen.Width > 0.5f && seen.Height > 0.5f; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<RectMask>() is { Enabled: true })
                {
                    seen = Intersection(seen, MapDriver.ScreenRectOfUi((RectTransform)t));
                }
            }

            if (seen.Width > 0.5f && seen.Height > 0.5f)
            {
                controls.Add((PathUnder(root.Transform, rect), rect, seen));
            }
        }

        return controls;
    }

    /// <summary>Whether <paramref name="upper"/> is drawn over <paramref name="lower"/>: a later layer of the screen manager, or later in the same one.</summary>
    private static bool DrawsOver(UIEntity upper, UIEntity lower)
    {
        var (u, l) = (upper.Transform, lower.Transform);
        return u.Parent!.SiblingIndex != l.Parent!.SiblingIndex ? u.Parent.SiblingIndex > l.Parent.SiblingIndex : u.SiblingIndex > l.SiblingIndex;
    }

    /// <summary>Whether <paramref name="transform"/> stands under <paramref name="ancestor"/>: a text on its own button, say.</summary>
    private static bool Under(Transform transform, Transform ancestor)
    {
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static Rect Intersection(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        return Rect.FromMinMax(min, Vector2.Max(min, Vector2.Min(a.Max, b.Max)));
    }

    private static string PathUnder(Transform root, Transform transform)
    {
        var parts = new List<string>();
        for (var t = transform; t != null && t != root; t = t.Parent)
        {
            parts.Add(t.SceneObject.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }

    private static void AssertApart(List<(string Name, Rect Rect)> controls)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                Assert.True(Overlap(controls[i].Rect, controls[j].Rect) <= 0f, $"{controls[i].Name} at {controls[i].Rect} overlaps {controls[j].Name} at {controls[j].Rect}");
            }
        }
    }

    /// <summary>Drags on open ground until the camera stops against its bounds.</summary>
    private static void Pan(MapDriver map, Vector2 by)
    {
        for (var i = 0; i < 12; i++)
        {
            var before = map.Camera.CamTrans.Position;
            var from = map.OpenGround();
            map.DragScreen(from, from + by, moves: 10);
            if (Vector3.Distance(before, map.Camera.CamTrans.Position) < 1e-4f)
            {
                return;
            }
        }
    }

    /// <summary>The screen rectangles of every unlock widget of the map that shows: price, key and timer plates and locks.</summary>
    private static IEnumerable<Rect> Plates(MapDriver map)
    {
        var widgets = new List<CAreaUnlock?>();
        var areas = CArea.GetAllComponents();
        for (var i = 0; i < areas.Count; i++)
        {
            widgets.Add(areas[i].AreaUnlock);
        }

        var regions = CRegion.GetAllComponents();
        for (var i = 0; i < regions.Count; i++)
        {
            widgets.Add(regions[i].UnlockButton);
        }

        foreach (var widget in widgets)
        {
            var renderers = widget?.SceneObject.GetComponentsInChildren<SpriteRenderer>().Where(static r => r.SceneObject.ActiveInHierarchy).ToList();
            if (renderers is { Count: > 0 })
            {
                var world = renderers.Select(static r => r.WorldBounds).Aggregate(static (a, b) => Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)));
                yield return ScreenRect(map, world);
            }
        }
    }

    private static Rect ScreenRect(MapDriver map, Rect world)
    {
        var a = map.ScreenOf(new Vector3(world.Min, 0));
        var b = map.ScreenOf(new Vector3(world.Max, 0));
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static RectTransform Backdrop() => Managers.Resolve<UIManager>()!.ResolveUIEntity<UIPAdBannerBackground>()!._backgroundGo!.RectTransform!;

    private static Rect Rounded(RectTransform rect)
    {
        var r = MapDriver.ScreenRectOfUi(rect);
        return Rect.FromMinMax(new Vector2(MathF.Round(r.X), MathF.Round(r.Y)), new Vector2(MathF.Round(r.XMax), MathF.Round(r.YMax)));
    }

    /// <summary>The banner's strip in screen pixels, as the safe area reserves it.</summary>
    private static float BannerPixels(TestHost t) => UISafeArea.BannerShare(null, t.Host.ScreenHeight) * t.Host.ScreenHeight;

    private static bool Inside(Rect room, Rect rect) =>
        rect.X >= room.X - 0.5f && rect.Y >= room.Y - 0.5f && rect.XMax <= room.XMax + 0.5f && rect.YMax <= room.YMax + 0.5f;

    /// <summary>The area two rectangles share, less half a pixel of rounding on each axis.</summary>
    private static float Overlap(Rect a, Rect b) =>
        MathF.Max(0, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) - 0.5f) * MathF.Max(0, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) - 0.5f);
}
