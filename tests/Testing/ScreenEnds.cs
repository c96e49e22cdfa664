using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Testing;

/// <summary>
/// Counts the ends of one screen's shows and hides, as the screen manager reports them: a show ends once
/// its open animations have played (its buttons bound at show end answer from then on), a hide once its
/// close animations have. Made before the show or hide it is to see.
/// </summary>
public sealed class ScreenEnds : IDisposable
{
    private readonly IDisposable _subscriptions;

    public ScreenEnds(UIEntity screen)
    {
        var manager = Managers.Resolve<UIManager>() ?? throw new InvalidOperationException("The screen manager is not registered.");
        _subscriptions = Disposable.Combine(
            manager.UiEntityShowEnd.Where(e => ReferenceEquals(e, screen)).Subscribe(_ => Shown++),
            manager.UiEntityHideEnd.Where(e => ReferenceEquals(e, screen)).Subscribe(_ => Hidden++));
    }

    /// <summary>How many shows have ended so far.</summary>
    public int Shown { get; private set; }

    /// <summary>How many hides have ended so far.</summary>
    public int Hidden { get; private set; }

    public void Dispose() => _subscriptions.Dispose();
}
