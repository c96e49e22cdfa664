/*
 * Follows the tutorial finger on a started game by stepping the host frame by frame and sampling
 * whether the finger is open. Each test builds a TutorialGame whose stored flags decide which
 * tutorials are still to be played, then triggers a continent change, a flag change or nothing and
 * watches the finger's response. Flag names tie the parts together: the same string is a settings
 * key, a theory input and, through Flag, the live reactive property on MData.
 */
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Configs;
using Halvern.Systems;
using Orlick.Core.Extensions;
using Orlick.Core.OperationsCore;
using R3;

namespace Halvern.Tests.Game.Flow;

/// <summary>The tutorial system on the started game: the debug skip, the binding after each continent start, and the flags.</summary>
public sealed class TutorialSystemTests
{
    [Fact]
    public void The_debug_skip_sets_the_eight_flags_before_the_first_binding_and_the_finger_never_shows()
    {
        // Filled inside the event handler, because reading the flags after the run could not tell
        // whether they were set before the first continent start or by it.
        var setAtStart = new List<string>();
        var subscriptions = new CompositeDisposable();
        using var game = new TutorialGame(
            configure: library => library.Get<DevConfig>().SkipTutorial = true,
            tutorial: system => Events.ContinentGameplayStarted.Take(1)
                .Subscribe(_ =>
                {
                    var data = Engine.GameHost.Require.Scenes.FindFirst<MData>()!;
                    setAtStart.AddRange(TutorialGame.Flags.Where(flag => Flag(data, flag).Value));
                })
                .AddTo(subscriptions));
        // Accumulated with |=, so a finger that opens even partly for a single frame still fails
        // the test.
        var shown = false;
        for (var frame = 0; frame < 300; frame++)
        {
            game.Host.Step();
            shown |= game.Finger.IsAtLeastPartiallyOpen.Value;
        }

        subscriptions.Dispose();
        // Where keeps the order of Flags, so the two sequences are equal only if every flag was
        // already true.
        Assert.Equal(TutorialGame.Flags, setAtStart);
        Assert.False(shown);
        Assert.All(TutorialGame.Flags, flag => Assert.Equal(1, game.Host.Settings.GetInt(flag)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stored_road_flag_from_an_earlier_save_keeps_the_demonstration_away(bool stored)
    {
        using var game = new TutorialGame(stored ? [nameof(MData.RoadTutorialCompleted)] : []);
        var shown = false;
        for (var frame = 0; frame < 300; frame++)
        {
            game.Host.Step();
            shown |= game.Finger.IsOpen.Value;
        }

        // The unstored case also proves that 300 frames are long enough for the demonstration to
        // appear, which gives the stored case its meaning.
        Assert.Equal(!stored, shown);
    }

    [Fact]
    public void Leaving_a_continent_mid_demonstration_hides_the_finger_and_the_next_continent_starts_it_two_seconds_after_its_gameplay()
    {
        using var game = new TutorialGame(TutorialGame.AllBut(nameof(MData.RoadTutorialCompleted)));
        game.Host.RunUntil(() => game.Finger.IsOpen.Value && game.Scale > 0.5f, maxSeconds: 4);

        var selection = Operations.Run<OpenContinentSelectionModeOperation>();
        game.Host.Step();
        Assert.False(game.Finger.IsOpen.Value);
        game.Host.RunUntil(() => selection.IsCompleted, maxSeconds: 5);
        // Three seconds outlast the two-second start delay, so a demonstration left pending by the
        // old continent would show up here.
        game.Host.Run(3);
        Assert.False(game.Finger.IsOpen.Value);

        var other = game.Meta.AllContinents.First(c => c != game.Meta.CurrentContinent.Value);
        float? started = null;
        // Subscribed before the launch, since the start time is taken from the event itself.
        using var start = Events.ContinentGameplayStarted.Take(1).Subscribe(_ => started = Engine.Timing.GameTime.Time);
        Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(other, false)).RunParallel();
        game.Host.RunUntil(() => started != null, maxSeconds: 10);
        game.Host.RunUntil(() => game.Finger.IsOpen.Value, maxSeconds: 4);
        Assert.Equal(2.0, Engine.Timing.GameTime.Time - started!.Value, 0.05);
        Assert.Same(other, game.Meta.CurrentContinent.Value);
        Assert.False(game.Data.RoadTutorialCompleted.Value);
    }

    [Theory]
    [InlineData(nameof(MData.CarMergeTutorialCompleted))]
    [InlineData(nameof(MData.GachaTutorialCompleted))]
    [InlineData(nameof(MData.DailyRewardsTutorialCompleted))]
    public void A_running_tutorial_that_watches_its_flag_stops_at_once_when_anyone_sets_it(string flag)
    {
        var core = TutorialGame.Core;
        var levelsGained = flag switch
        {
            nameof(MData.CarMergeTutorialCompleted) => core.CarsMergeUnlockLevel,
            nameof(MData.GachaTutorialCompleted) => core.InventoryUnlockLevel,
            _ => core.DailyThingsUnlockLevel,
        };
        using var game = new TutorialGame(TutorialGame.AllBut(flag), levelsGained: levelsGained);
        game.Host.RunUntil(() => game.Finger.IsOpen.Value && game.Scale > 0.5f, maxSeconds: 4);

        Flag(game.Data, flag).Value = true;
        game.Host.Step();
        Assert.False(game.Finger.IsOpen.Value);
        // Keeps watching for 180 more frames, so a tutorial that hides the finger but later
        // reopens it is caught.
        for (var frame = 0; frame < 180; frame++)
        {
            game.Host.Step();
            Assert.False(game.Finger.IsOpen.Value);
        }
    }

    /// <summary>
    /// The name must match a public property of type ReactiveProperty&lt;bool&gt;; a wrong name or
    /// type throws here instead of reading as false.
    /// </summary>
    private static ReactiveProperty<bool> Flag(MData data, string name) =>
        (ReactiveProperty<bool>)typeof(MData).GetProperty(name)!.GetValue(data)!;
}
