using System.Numerics;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Shows the cities' name plates while the camera is closer than a point of the continent's zoom range
/// and hides them farther out, each with a short scale animation from wherever the plate stands.
/// </summary>
[OnEntitiesWithComponents(typeof(CCityName))]
public sealed class ESCityName : OnEntitySystem
{
    /// <summary>Where the threshold lies in the continent's zoom range: 0 its closest size, 1 its farthest.</summary>
    public float _namesShowZoomInPercents = 0.5f;

    public float _showHideAnimationDuration = 0.35f;

    private readonly ReactiveProperty<bool> _shouldShowNames = new(false);
    private readonly CompositeDisposable _showHideAnimationDisposables = new();
    private IDisposable? _zoomSubscription;
    private MCamera? _mCamera;
    private MMeta? _mMeta;

    /// <summary>Whether the plates are to be shown now.</summary>
    public ReadOnlyReactiveProperty<bool> ShouldShowNames => _shouldShowNames;

    protected override async Task OnSystemEnable()
    {
        _mCamera = await Managers.ResolveAsync<MCamera>();
        _mMeta = await Managers.ResolveAsync<MMeta>();
        if (_mCamera == null || _mMeta == null)
        {
            LogError("No map camera or economy: the name plates stay as they are.");
            return;
        }

        // The plates' animations end with their entities' sets when the system is switched off.
        Disposable.Create(this, static s => s.EndZoomSubscription()).AddTo(LifetimeDisposables);
        _mMeta.CurrentContinent.Where(c => c != null).DistinctUntilChanged()
            .Subscribe(this, static (c, s) => s.FollowZoomOf(c!)).AddTo(LifetimeDisposables);
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var name = entity.EComponent<CCityName>();
        if (name == null || !name.HasName || name.NameGoT == null)
        {
            return;
        }

        // One animation per plate at a time: a new one replaces the one running.
        var running = new SerialDisposable().AddToEntityDisposable(this, entity);
        _shouldShowNames.Subscribe((this, name, running), static (show, s) => s.running.Disposable = s.Item1.Animate(s.name, show)).AddToEntityDisposable(this, entity);
    }

    private void EndZoomSubscription()
    {
        _zoomSubscription?.Dispose();
        _zoomSubscription = null;
    }

    private void FollowZoomOf(CContinent continent)
    {
        var range = continent.MinMaxZoomSize;
        var threshold = range.X + ((range.Y - range.X) * _namesShowZoomInPercents);
        EndZoomSubscription();

        // A smaller size is a closer view, so the plates show below the threshold.
        _zoomSubscription = _mCamera!.CurrentZoom.Select(threshold, static (zoom, t) => zoom < t).DistinctUntilChanged()
            .Subscribe(this, static (show, s) =>
            {
                s._showHideAnimationDisposables.Clear();
                s._shouldShowNames.Value = show;
            });
    }

    private IDisposable Animate(CCityName name, bool show)
    {
        var plate = name.NameGoT!;
        var from = plate.LocalScale;
        var to = show ? name.NameDefaultScale : Vector3.Zero;
        var animation = CorCol.LerpValue01(_showHideAnimationDuration, TimeScaleType.UNSCALED, t =>
        {
            if (!plate.IsDestroyed)
            {
                plate.LocalScale = Vector3.Lerp(from, to, Math.Clamp(t, 0f, 1f));
            }
        }).RunOn(this);
        _showHideAnimationDisposables.Add(animation);
        return animation;
    }
}
