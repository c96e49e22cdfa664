/*
 * Pins down how the static Events commands behave: they replay nothing to late subscribers, pass
 * payloads on in order, and don't carry subscriptions from one TestHost to the next.
 */
using R3;

namespace Halvern.Tests.Game.State;

public class EventsTests
{
    [Fact]
    public void Commands_deliver_to_current_subscribers_only_and_carry_their_payload()
    {
        using var t = new TestHost();
        var early = 0;
        using var a = Events.ContinentGameplayStarted.Subscribe(_ => early++);
        Events.ContinentGameplayStarted.Execute(Unit.Default);
        var late = 0;
        using var b = Events.ContinentGameplayStarted.Subscribe(_ => late++);
        Assert.Equal((1, 0), (early, late));

        var tokens = new List<int>();
        using var c = Events.TrackMonetizationTokenUsed.Subscribe(tokens.Add);
        Events.TrackMonetizationTokenUsed.Execute(1);
        Events.TrackMonetizationTokenUsed.Execute(2);
        Assert.Equal(new[] { 1, 2 }, tokens);
    }

    [Fact]
    public void A_new_game_host_starts_with_fresh_commands()
    {
        var heard = 0;
        using (new TestHost())
        {
            // The subscription is deliberately kept without disposing it, so a count of 0 can only
            // come from the new host replacing or clearing the commands.
            Events.GameplayLaunched.Subscribe(_ => heard++);
        }

        using (new TestHost())
        {
            Events.GameplayLaunched.Execute(Unit.Default);
        }

        Assert.Equal(0, heard);
    }
}
