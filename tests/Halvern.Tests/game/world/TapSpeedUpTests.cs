/*
 * Checks when a press on open ground of the map grants the tap speed-up, with the whole game
 * running in a TestHost. Each test launches the game, takes a counter from Grants, makes one press
 * through MapDriver or raw pointer input, and then reads the counter. Tests that alter the
 * features config start through Launch, which hands the edited ConfigLibrary to GameBootstrap.
 * Grants resolves MGameplayTime, so it is called only after the launch.
 */
using System.Numerics;
using Engine;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Scenes;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Tests.Game.World;

public sealed class TapSpeedUpTests
{
    /// <summary>
    /// The limit is exclusive: 29 pixels, sent as three moves, still count as a tap, while exactly
    /// 30 do not.
    /// </summary>
    [Theory]
    [InlineData(29f, 1)]
    [InlineData(30f, 0)]
    [InlineData(5f, 1)]
    public void A_press_that_moved_less_than_30_pixels_grants_the_speed_up(float pixels, int grants)
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var granted = Grants();
        var ground = MapCameraTests.OpenGround(t);

        map.DragScreen(ground, ground + new Vector2(pixels, 0f), moves: 3);

        Assert.Equal(grants, granted());
    }

    [Fact]
    public void A_drag_40_pixels_out_and_back_sums_to_nothing_and_counts_as_a_tap()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        var granted = Grants();
        var ground = MapCameraTests.OpenGround(t);
        var input = t.Host.Input;

        input.PointerDown(ground);
        t.Step();
        // Signed steps cancel out here: four moves of +10 and four of -10 total 0, though the
        // finger was at one point 40 pixels away and travelled 80 in all.
        foreach (var x in new[] { 10f, 20f, 30f, 40f, 30f, 20f, 10f, 0f })
        {
            input.PointerMove(ground + new Vector2(x, 0f));
            t.Step();
        }

        input.PointerUp(ground);
        t.Step();
        Assert.Equal(1, granted());
    }

    [Theory]
    [InlineData(GameMode.ContinentSelection)]
    [InlineData(GameMode.None)]
    public void A_tap_outside_continent_gameplay_grants_nothing(GameMode mode)
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var granted = Grants();
        Managers.Resolve<MGameMode>()!.CurrentGameMode.Value = mode;

        map.TapScreen(MapCameraTests.OpenGround(t));

        Assert.Equal(0, granted());
    }

    [Fact]
    public void With_the_feature_off_a_tap_grants_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        var library = ConfigLibrary.Load();
        // The switch is changed before Launch, because the game starts with this library.
        library.Get<FeaturesConfig>().EnableOnTapSpeedUp = false;
        var granted = Launch(t, library);

        new MapDriver(t).TapScreen(MapCameraTests.OpenGround(t));

        Assert.Equal(0, granted());
        Assert.DoesNotContain(t.Messages(LogLevel.Error), m => m.Contains("SOnTapSpeedUp", StringComparison.Ordinal));
    }

    [Fact]
    public void The_feature_on_without_a_gift_stays_off_with_one_error()
    {
        using var t = new TestHost(fakeServices: true);
        var library = ConfigLibrary.Load();
        library.Get<FeaturesConfig>().OnTapSpeedUpGift = null;
        var granted = Launch(t, library);

        new MapDriver(t).TapScreen(MapCameraTests.OpenGround(t));

        Assert.Equal(0, granted());
        // The tap has already happened by now, so it must not have added a second error.
        Assert.Single(t.Messages(LogLevel.Error), m => m.Contains("The tap speed-up is switched on without a gift to grant", StringComparison.Ordinal));
    }

    /// <summary>Counts the speed-up requests from now on.</summary>
    /// <summary>Counts the speed-ups granted from now on.</summary>
    internal static Func<int> Grants()
    {
        var count = 0;
        Managers.Resolve<MGameplayTime>()!.SpeedUpActivated.Subscribe(_ => count++);
        return () => count;
    }

    private static Func<int> Launch(TestHost t, ConfigLibrary library)
    {
        t.AnswerConsent();
        GameBootstrap.Start(t.Host, library);
        t.RunUntilStep("12_game_fully_launched", maxSeconds: 15);
        // A camera manager that is still null fails the pattern, so the wait goes on until one
        // exists and the camera is at rest.
        t.RunUntil(() => Managers.Resolve<MCamera>() is { CameraIsControlled: false, CameraIsMoved: false }, maxSeconds: 5);
        return Grants();
    }
}
