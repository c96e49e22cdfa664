using Orlick.Utilities;

namespace Orlick.Core.UI;

/// <summary>One show or hide animation of a screen, driven by the screen's pipeline.</summary>
public class UIAnimation : MBWithLog
{
    /// <summary>One-time set-up, typically capturing the target's default state.</summary>
    public virtual Task OnCreation() => Task.CompletedTask;

    /// <summary>Puts the target into the animation's start state.</summary>
    public virtual void BeforeStart()
    {
    }

    /// <summary>Puts the target back into its default state.</summary>
    public virtual void ResetDefaultState()
    {
    }

    /// <summary>Runs to the end state; when <paramref name="ct"/> is cancelled it stops and raises the cancellation.</summary>
    public virtual Task Play(CancellationToken ct) => Task.CompletedTask;
}
