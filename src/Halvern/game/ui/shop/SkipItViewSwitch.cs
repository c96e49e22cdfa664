using Engine.Scenes;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>Shows its ad objects while the player holds no skip-it and its skip-it objects while they hold one.</summary>
public sealed class SkipItViewSwitch : MBWithLog
{
    // Authored.
    internal List<SceneObject> _forAdViews = new();
    internal List<SceneObject> _forSkipItViews = new();

    private readonly CompositeDisposable _lifetime = new();

    /// <summary>The one rule every ad look follows.</summary>
    internal static void Apply(List<SceneObject> forAdViews, List<SceneObject> forSkipItViews, bool hasSkipIt)
    {
        foreach (var view in forAdViews)
        {
            view.SetActive(!hasSkipIt);
        }

        foreach (var view in forSkipItViews)
        {
            view.SetActive(hasSkipIt);
        }
    }

    protected override void OnCreated() => Bind().RunParallel();

    protected override void OnDestroyed() => _lifetime.Dispose();

    private async Task Bind()
    {
        var ads = await Managers.ResolveAsync<MAds>();
        if (ads == null || IsDestroyed)
        {
            return;
        }

        ads.HasAvailableSkipIt.Subscribe(this, static (has, s) => Apply(s._forAdViews, s._forSkipItViews, has)).AddTo(_lifetime);
    }
}
