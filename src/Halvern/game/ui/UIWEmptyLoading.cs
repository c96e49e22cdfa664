using Orlick.Core.UI;

namespace Halvern.UI;

/// <summary>The empty window shown at launch, so the first game window comes in through a transition from a current window.</summary>
public sealed class UIWEmptyLoading : UIWindow
{
    protected override Task OnCreation() => Task.CompletedTask;

    protected override void OnShowBegin()
    {
    }

    protected override Task ShowAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnShowEnd()
    {
    }

    protected override void OnHideBegin()
    {
    }

    protected override Task HideAnimation(CancellationToken ct) => Task.CompletedTask;

    protected override void OnHideEnd()
    {
    }
}
