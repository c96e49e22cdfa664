/*
 * Checks the two LinkTo extensions: one joins two cancellation tokens, the other ties a token to
 * the life of a component.
 */
using Engine.Scenes;
using Velmor.Common;

namespace Halvern.Tests.Framework.Common;

public class ExtensionsTests
{
    [Fact]
    public void Linked_tokens_follow_either_source()
    {
        using var a = new CancellationTokenSource();
        using var b = new CancellationTokenSource();
        var linked = a.Token.LinkTo(b.Token);
        Assert.False(linked.IsCancellationRequested);
        b.Cancel();
        Assert.True(linked.IsCancellationRequested);
    }

    [Fact]
    public void A_token_linked_to_a_component_is_cancelled_when_the_component_is_destroyed()
    {
        using var t = new TestHost();
        var owner = new SceneObject("owner").AddComponent<Probe>();
        var linked = owner.LinkTo(CancellationToken.None);
        owner.SceneObject.Destroy();
        // Destroy takes effect during the next step, so the token is not yet cancelled here.
        Assert.False(linked.IsCancellationRequested);
        t.Step();
        Assert.True(linked.IsCancellationRequested);
        // Linking to a component that is already destroyed gives a token cancelled from the start.
        Assert.True(owner.LinkTo(CancellationToken.None).IsCancellationRequested);
    }

    private sealed class Probe : Behaviour
    {
    }
}
