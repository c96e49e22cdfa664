using Engine.Scenes;

namespace Velmor.Common;

/// <summary>Cancellation tokens that follow two sources.</summary>
public static class Extensions
{
    /// <summary>A token cancelled when either token is cancelled.</summary>
    public static CancellationToken LinkTo(this CancellationToken self, CancellationToken target) =>
        CancellationTokenSource.CreateLinkedTokenSource(self, target).Token;

    /// <summary>A token cancelled when <paramref name="self"/> is destroyed or <paramref name="target"/> is cancelled.</summary>
    public static CancellationToken LinkTo(this Component self, CancellationToken target)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self.DestroyCancellationToken.LinkTo(target);
    }
}
