/*
 * Exercises the pointing finger's scaling, fading, moving and following on a running game. Its
 * operations are enumerators that do nothing until advanced. The tests with zero durations call
 * MoveNext once by hand, while the timed ones subscribe to the routine and let the host's frames
 * carry it. FingerOn then answers whether the finger stands on a given city or control.
 */
using System.Collections;
using System.Numerics;
using Engine.Scenes;
using Engine.Timing;
using Halvern.Components;
using Halvern.Tests.Game.Flow;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Utilities;
using R3;

namespace Halvern.Tests.Game.UI.Features;

/// <summary>The tutorial finger's operations on the started game, with every tutorial done so that only the test moves it.</summary>
public sealed class TutorFingerTests
{
    /// <summary>
    /// MoveNext returning false on the first call means that the routine finished without yielding,
    /// so the effect is there before any frame passes.
    /// </summary>
    [Fact]
    public void Zero_durations_apply_at_once_without_a_frame_and_moves_of_zero_land_on_their_destination()
    {
        using var game = new TutorialGame(TutorialGame.Flags);
        var finger = game.Finger;
        var cities = TutorialGame.Cities();
        var (a, b) = (cities[0], cities[1]);
        finger.SetScale(0.6f);
        // Scale and alpha start away from zero so that the two calls below have something to
        // change.
        finger.Fade(1f, 0f).MoveNext();

        Assert.False(finger.Scale(0f, 0f).MoveNext());
        Assert.Equal(0f, game.Scale);
        Assert.Equal(Vector3.Zero, finger._fingerRT!.LocalScale);
        Assert.False(finger.Fade(0f, 0f).MoveNext());
        Assert.Equal(0f, finger._fingerImage1!.Color.A);
        Assert.Equal(0f, finger._fingerImage2!.Color.A);

        Assert.False(finger.MoveFromTo(a.Transform, b.Transform, 0f).MoveNext());
        Assert.True(game.FingerOn(b));
        // Going back from b to a makes this a real move; a finger that stayed where it was would
        // fail.
        Assert.False(finger.MoveFromTo(b.Transform.Position, a.Transform.Position, 0f).MoveNext());
        Assert.True(game.FingerOn(a));
        Assert.False(finger.Move(new Vector2(3f, 4f), new Vector2(30f, 40f), 0f).MoveNext());
        Assert.Equal(new Vector3(30f, 40f, 0f), finger._fingerRT.Position);
    }

    [Fact]
    public void The_other_moves_end_at_the_point_from_the_centre_the_offset_the_map_point_and_the_control()
    {
        using var game = new TutorialGame(TutorialGame.Flags);
        var finger = game.Finger;
        var rect = finger._fingerRT!;
        var size = ((RectTransform)rect.Parent!).Rect.Size;

        Assert.False(finger.Move(new Vector2(-100f, 50f), 0f).MoveNext());
        // The point counts from the parent's centre but AnchoredPosition from its corner, hence
        // the added half size.
        Assert.Equal((size * 0.5f) + new Vector2(-100f, 50f), rect.AnchoredPosition);
        Assert.False(finger.MoveByOffset(new Vector2(30f, -20f), 0f).MoveNext());
        // The offset adds to the place already reached: -100 + 30 = -70 and 50 - 20 = 30.
        Assert.Equal((size * 0.5f) + new Vector2(-70f, 30f), rect.AnchoredPosition);

        var city = TutorialGame.Cities()[0];
        Assert.False(finger.MoveToWorldPos(city.Transform.Position, 0f).MoveNext());
        Assert.True(game.FingerOn(city));

        // Over time the move to a control ends on it.
        var control = game.Bar.InventoryButtonRt!;
        var done = false;
        using var move = finger.Move(control, 0.3f).ToObservable().Subscribe(_ => done = true);
        // Subscribing starts the move, and right after it the finger must not have arrived yet, or
        // the end would prove nothing.
        Assert.False(game.FingerOn(control));
        game.Host.RunUntil(() => done, maxSeconds: 1);
        Assert.True(game.FingerOn(control));
    }

    [Fact]
    public void A_move_from_a_city_to_itself_keeps_the_finger_on_it_while_the_camera_pans_and_the_follow_ends_when_the_finger_is_shown_again()
    {
        using var game = new TutorialGame(TutorialGame.Flags);
        var finger = game.Finger;
        var city = TutorialGame.Cities()[0];
        var camera = game.Map.Camera.CamTrans;
        var done = false;
        // With the same city at both ends, only the panning camera can part the finger from it, so
        // the move has to look up the city's place on screen again in each frame.
        using var stay = finger.MoveFromTo(city.Transform, city.Transform, 0.35f).ToObservable().Subscribe(_ => done = true);
        var frames = 0;
        while (!done)
        {
            camera.Position += new Vector3(0.05f, 0.03f, 0f);
            game.Host.Step();
            frames++;
            Assert.True(game.FingerOn(city), $"Off the city at frame {frames}");
        }

        // 0.35 s is 21 frames at 60 a second; up to two more are allowed for starting and ending.
        Assert.InRange(frames, 21, 23);

        // A follow set up on the hidden panel ends with the show.
        Assert.False(finger.IsOpen.Value);
        finger.AttachTo(city.Transform);
        // Show drops a follow that was set before it, so AttachTo has to come after Show to last.
        finger.Show(true).RunParallel();
        camera.Position += new Vector3(0.5f, 0f, 0f);
        game.Host.Step(2);
        Assert.False(game.FingerOn(city));

        // Set up after the show it follows, until the panel hides.
        finger.AttachTo(city.Transform);
        camera.Position += new Vector3(0.5f, 0f, 0f);
        game.Host.Step();
        Assert.True(game.FingerOn(city));
        finger.Hide(true).RunParallel();
        // A frame passes between hiding and the next camera move, so the finger is left behind by
        // the ended follow alone.
        game.Host.Step();
        camera.Position += new Vector3(0.5f, 0f, 0f);
        game.Host.Step();
        Assert.False(game.FingerOn(city));
    }

    [Fact]
    public void A_one_second_delay_and_a_scaling_run_in_real_time_while_the_game_s_time_stands_still()
    {
        using var game = new TutorialGame(TutorialGame.Flags);
        var finger = game.Finger;
        GameTime.TimeScale = 0f;
        try
        {
            var start = GameTime.RealtimeSinceStartupAsDouble;
            // The tolerance of 0.034 s is about two frames at 60 a second.
            Assert.Equal(1.0, Run(game, finger.Delay(1f)) - start, 0.034);
            finger.SetScale(0f);
            start = GameTime.RealtimeSinceStartupAsDouble;
            var halfway = false;
            // Seeing a scale between 0.3 and 0.7 on the way proves that it grew gradually and did
            // not jump to 1 at the end.
            using var watch = Observable.EveryUpdate().Subscribe(_ => halfway |= game.Scale is > 0.3f and < 0.7f);
            Assert.Equal(0.5, Run(game, finger.Scale(1f, 0.5f)) - start, 0.034);
            Assert.True(halfway);
            Assert.Equal(1f, game.Scale);
        }
        finally
        {
            // The time scale is static, so without this reset a failed assertion would leave time
            // stopped for later tests.
            GameTime.TimeScale = 1f;
        }
    }

    /// <summary>Runs the routine to its end and answers the real time at which it ended.</summary>
    private static double Run(TutorialGame game, IEnumerator routine)
    {
        // Stays null until the routine completes, which doubles as the signal to stop stepping; a
        // routine longer than 3 s does not fit the limit.
        double? end = null;
        using var run = routine.ToObservable().Subscribe(_ => end = GameTime.RealtimeSinceStartupAsDouble);
        game.Host.RunUntil(() => end != null, maxSeconds: 3);
        return end!.Value;
    }
}
