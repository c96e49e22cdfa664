/*
 * Follows reward bubbles over connected cities from spawn to removal: their lifetime bar, pick-up,
 * choice of city, refusals to spawn and reuse from the pool. BubblePlay starts the game,
 * ConnectedPair gives the two cities a bubble can stand on, and Spawn also steps one frame so that
 * the bubble is registered. A bubble leaves SpawnedBubbles as soon as it ends, but its object
 * stays active until the shrink animation is over, so the tests check the list and the object at
 * different moments.
 */
using System.Numerics;
using Engine;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Components;
using R3;

namespace Halvern.Tests.Game.World.Bubbles;

public sealed class BubbleTests
{
    [Fact]
    public void A_bubble_without_a_lifetime_shows_no_bar_pops_in_and_stays_until_it_is_taken()
    {
        using var play = new BubblePlay();
        play.ConnectedPair();
        var bubble = play.Spawn(autoDespawnIn: 0f, isForFree: true);

        Assert.False(bubble.LifetimeProgressPart!.ActiveSelf);
        Assert.True(bubble.ForFreePlateGo!.ActiveSelf);
        Assert.False(bubble.ForAdPlateGo!.ActiveSelf);
        Assert.Equal(1f, bubble.LifetimeProgress.Value);
        // Half a second outlasts the pop-in, so the scale must be exactly one.
        play.Host.Run(0.5);
        Assert.Equal(Vector3.One, bubble.ViewPartT!.LocalScale);

        play.Host.Run(30);
        Assert.True(bubble.SceneObject.ActiveSelf);
        Assert.Equal([bubble], play.Bubbles.SpawnedBubbles);
    }

    [Fact]
    public void A_ten_second_bubble_empties_its_bar_over_ten_seconds_shrinks_in_a_fifth_and_is_back_in_its_pool_a_frame_later_with_its_city_free_at_once()
    {
        using var play = new BubblePlay();
        var (a, b) = play.ConnectedPair();
        var bubble = play.Spawn(autoDespawnIn: 10f);
        // Stays at -1 until the bubble ends, which gives RunUntil below its stop condition.
        var ended = -1;
        using var _ = bubble.DespawnWithAnimation.Subscribe(_ => ended = GameTime.FrameCount);

        Assert.True(bubble.LifetimeProgressPart!.ActiveSelf);
        Assert.True(bubble.ForAdPlateGo!.ActiveSelf);
        // Spawn has already stepped one frame, so the bar has lost one frame's part of its ten
        // seconds. The next run is a frame short of 5 s for the same reason and ends at half.
        Assert.Equal(1f - (TestHost.Frame / 10f), bubble.LifetimeProgressImage!.FillAmount, 4);
        play.Host.Run(5 - TestHost.Frame);
        Assert.Equal(0.5f, bubble.LifetimeProgressImage.FillAmount, 2);

        play.Host.RunUntil(() => ended >= 0, maxSeconds: 5.1);
        Assert.Equal(0f, bubble.LifetimeProgressImage.FillAmount);
        Assert.Empty(play.Bubbles.SpawnedBubbles);
        var other = play.Bubbles.SpawnRewardOfferBubble(BubblePlay.Money, false, 0f);
        Assert.NotNull(other);
        Assert.Contains(other!.ConnectedToCity, new[] { a, b });

        // Eleven frames land just before the end of the shrink: the bubble is tiny but its object
        // is still active. Three more take it past the end and back to the pool.
        play.Host.Step(11);
        Assert.True(bubble.SceneObject.ActiveSelf);
        Assert.True(bubble.ViewPartT!.LocalScale.X < 0.1f);
        play.Host.Step(3);
        Assert.False(bubble.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_taps_on_a_bubble_give_one_pick_up()
    {
        using var play = new BubblePlay();
        play.ConnectedPair();
        var bubble = play.Spawn();
        // Lets the pop-in finish before the taps, so both hit a bubble standing at full size.
        play.Host.Run(0.5);
        var picked = 0;
        using var _ = bubble.PickedUp.Subscribe(_ => picked++);

        play.Map.Tap(bubble.ViewPartT!.Position);
        play.Map.Tap(bubble.ViewPartT.Position);

        Assert.Equal(1, picked);
        Assert.Empty(play.Bubbles.SpawnedBubbles);
    }

    [Fact]
    public void A_bubble_goes_to_a_connected_city_of_the_last_unlocked_area_and_else_to_any_connected_city()
    {
        using var play = new BubblePlay();
        var (a, b) = play.ConnectedPair();
        var record = play.Map.Data.CCData;
        Assert.Equal(play.Map.Continent.StartArea!.UniqueID, record.LastUnlockedArea);
        Assert.Contains(play.Spawn().ConnectedToCity, new[] { a, b });

        // An area without a connected city: the bubble goes to the one connected city left.
        record.LastUnlockedArea = play.Map.Continent.StartArea.NeighbourAreas[0].UniqueID;
        // The first bubble still holds its city, so this one can only go to the other city of the
        // pair, outside the area now recorded as last unlocked.
        var second = play.Spawn();
        Assert.Contains(second.ConnectedToCity, new[] { a, b });
        Assert.NotSame(play.Bubbles.SpawnedBubbles[0].ConnectedToCity, second.ConnectedToCity);

        // Two bubbles never share a city: with both taken there is no place for a third.
        Assert.Null(play.Bubbles.SpawnRewardOfferBubble(BubblePlay.Money, false, 0f));
    }

    [Fact]
    public void Without_a_connected_city_outside_gameplay_or_for_an_unknown_template_nothing_is_spawned()
    {
        using var play = new BubblePlay();
        Assert.Null(play.Bubbles.SpawnRewardOfferBubble(BubblePlay.Money, false, 0f));

        // From here on connected cities exist, so the nulls below come from the unknown template
        // or the game mode and not from a missing place.
        play.ConnectedPair();
        Assert.Null(play.Bubbles.SpawnRewardOfferBubble("NoSuchBubble", false, 0f));
        Assert.Single(play.Host.Messages(LogLevel.Error), m => m.Contains("NoSuchBubble", StringComparison.Ordinal));

        play.GameMode.CurrentGameMode.Value = GameMode.ContinentSelection;
        Assert.Null(play.Bubbles.SpawnRewardOfferBubble(BubblePlay.Money, false, 0f));
        play.GameMode.CurrentGameMode.Value = GameMode.None;
        Assert.Null(play.Bubbles.SpawnRewardOfferBubble(BubblePlay.Money, false, 0f));
    }

    [Fact]
    public void Leaving_for_continent_selection_removes_every_bubble_with_its_animation()
    {
        using var play = new BubblePlay();
        play.ConnectedPair();
        // Two bubbles take both cities of the pair, so the mode change has more than one to
        // remove.
        var bubbles = new[] { play.Spawn(), play.Spawn() };
        play.Host.Run(0.5);

        play.GameMode.CurrentGameMode.Value = GameMode.ContinentSelection;
        // Six frames are about half of the 0.2 s shrink, so the scale should be near 0.5. Bubbles
        // that vanished at once or had not started to shrink would fall outside the range,
        // although the list is already empty.
        play.Host.Step(6);

        Assert.Empty(play.Bubbles.SpawnedBubbles);
        Assert.All(bubbles, b => Assert.InRange(b.ViewPartT!.LocalScale.X, 0.3f, 0.7f));
        play.Host.Run(0.25);
        Assert.All(bubbles, b => Assert.False(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Leaving_gameplay_after_an_expired_bubbles_object_was_reused_ends_only_the_new_bubble_and_once()
    {
        using var play = new BubblePlay();
        play.ConnectedPair();
        var first = play.Spawn(autoDespawnIn: 1f);
        // One second of life and a 0.2 s shrink fit into 1.5 s, so the object is back in its pool
        // before the next spawn.
        play.Host.Run(1.5);
        Assert.False(first.SceneObject.ActiveSelf);

        var again = play.Spawn();
        Assert.Same(first, again);
        var ends = 0;
        // Counts only ends in the object's second life. A reaction left over from its first life
        // would raise this to 2.
        using var _ = again.DespawnWithAnimation.Subscribe(_ => ends++);
        play.GameMode.CurrentGameMode.Value = GameMode.ContinentSelection;

        Assert.Equal(1, ends);
    }
}
