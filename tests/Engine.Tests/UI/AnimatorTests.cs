/*
 * Checks that an Animator plays a state read from JSON: sampled values, end reporting, looping,
 * unscaled time and an unknown name. Chest builds a small hierarchy whose object names match the
 * track paths in OpenJson, and returns the parts the tests read. A test creates a TestHost, calls
 * Play, advances time with Step in frames of 1/60 second, then compares the transforms with values
 * worked out from the frame count.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Animation;
using Engine.Scenes;
using Engine.Timing;
using Engine.UI;
using R3;

namespace Engine.Tests.UI;

public class AnimatorTests
{
    // A chest that pops up, tilts its lid and fades its glow, as the authored data would hold it.
    private const string OpenJson = """
        {
          "name": "Open", "duration": 1.0,
          "tracks": [
            { "property": "PositionY", "keys": [ { "time": 0, "value": 0, "outTangent": 100 }, { "time": 1, "value": 100, "inTangent": 100 } ] },
            { "property": "ScaleX", "keys": [ { "time": 0, "value": 1 }, { "time": 1, "value": 2 } ] },
            { "path": "Lid", "property": "Rotation", "keys": [ { "time": 0, "value": 0, "outTangent": 90 }, { "time": 1, "value": 90, "inTangent": 90 } ] },
            { "path": "Lid/Glow", "property": "Alpha", "keys": [ { "time": 0, "value": 1, "outTangent": -1 }, { "time": 1, "value": 0, "inTangent": -1 } ] }
          ]
        }
        """;

    [Fact]
    public void A_state_plays_its_tracks_from_the_start_and_reports_its_end()
    {
        using var t = new TestHost();
        var (animator, chest, lid, glow) = Chest();
        var finished = new List<string>();
        using var _ = animator.Finished.Subscribe(finished.Add);

        animator.Play("Open");
        Assert.Equal(0f, chest.LocalPosition.Y);
        // 30 frames of 1/60 make 0.5 s, half the duration. Tangents equal to the slope keep a
        // track linear, hence 50, 45 and 0.5; the scale track is symmetrical, so its middle is
        // 1.5.
        t.Step(30, 1f / 60);
        Assert.Equal(50f, chest.LocalPosition.Y, 2);
        Assert.Equal(1.5f, chest.LocalScale.X, 2);
        Assert.Equal(45f, lid.LocalAngle, 1);
        Assert.Equal(0.5f, glow.Alpha, 2);
        Assert.False(animator.IsFinished);

        // 70 frames in total run past 1.0 s, so the values must hold at the last key.
        t.Step(40, 1f / 60);
        Assert.Equal(100f, chest.LocalPosition.Y, 3);
        Assert.Equal(0f, glow.Alpha, 3);
        Assert.True(animator.IsFinished);
        Assert.False(animator.IsPlaying);
        Assert.Equal(new[] { "Open" }, finished);

        animator.Play(Animator.StateId("Open"));
        // The chest stood at 100, so reading 0 before any Step shows that Play applies the first
        // frame at once.
        Assert.Equal(0f, chest.LocalPosition.Y);
        Assert.False(animator.IsFinished);
        t.Step(10, 1f / 60);
        animator.Play("Open");
        Assert.Equal(0f, animator.Time);
    }

    [Fact]
    public void Looping_states_wrap_unscaled_states_ignore_the_time_scale_and_unknown_names_are_refused()
    {
        using var t = new TestHost();
        var (animator, chest, _, _) = Chest();
        var state = animator.States[0];
        state.Loop = true;
        animator.TimeKind = TimeKind.Unscaled;
        GameTime.TimeScale = 0;

        animator.Play("Open");
        // 75 frames are 1.25 s, which wraps to 0.25 s and Y = 25; scaled time would stand still
        // here.
        t.Step(75, 1f / 60);
        Assert.Equal(25f, chest.LocalPosition.Y, 1);
        Assert.True(animator.IsPlaying);

        animator.Play("Close");
        Assert.Equal(1, t.Logs.Count("[Animator]: 'chest' has no state 'Close'."));
        Assert.Equal("Open", animator.CurrentState);
    }

    private static (Animator Animator, Transform Chest, Transform Lid, CanvasGroup Glow) Chest()
    {
        var chest = new SceneObject("chest");
        // "Lid" and "Glow" must keep these names and this nesting, or the paths "Lid" and
        // "Lid/Glow" find no target.
        var lid = new SceneObject("Lid", chest.Transform);
        var glow = SceneObject.CreateUI("Glow", lid.Transform).AddComponent<CanvasGroup>();
        var animator = chest.AddComponent<Animator>();
        animator.States.Add(JsonSerializer.Deserialize<AnimatorState>(OpenJson, new JsonSerializerOptions(JsonSerializerDefaults.Web))!);
        return (animator, chest.Transform, lid.Transform, glow);
    }
}
