using System.Numerics;
using Halvern.Components;
using Halvern.Utilities;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Places reward bubbles over connected cities of the played continent, on the last unlocked area when it
/// can, never two on one city, and takes every bubble away when continent gameplay ends. A bubble leaves
/// the list the moment it begins to go, however it goes, so its city is free again at once and a later
/// clear-out never touches the pooled object that may already serve another bubble.
/// </summary>
public sealed class MOnCitiesBubbles : Manager<MOnCitiesBubbles>
{
    private readonly List<CCity> _citiesBuffer = new(100);
    private readonly List<COnCityBubble> _spawnedBubbles = new();
    private readonly CompositeDisposable _bubblesSpawnDisposable = new();
    private MData? _mData;
    private MGameMode? _mGameMode;
    private MPool? _mPool;

    /// <summary>The bubbles shown now, in spawn order.</summary>
    public IReadOnlyList<COnCityBubble> SpawnedBubbles => _spawnedBubbles;

    /// <summary>
    /// A bubble of the named template over a free connected city, preferably on the last unlocked area;
    /// none outside continent gameplay, without a free connected city, or for a template the pool does not know.
    /// </summary>
    public COnCityBubble? SpawnRewardOfferBubble(string bubblePrefab, bool isForFree, float autoDespawnIn)
    {
        var bubble = SpawnBubble(bubblePrefab, onLastArea: true, autoDespawnIn);
        if (bubble != null)
        {
            bubble.IsForFree = isForFree;
        }

        return bubble;
    }

    protected override async Task ManagerInitialization()
    {
        _mData = await Managers.ResolveAsync<MData>();
        _mGameMode = await Managers.ResolveAsync<MGameMode>();
        _mPool = await Managers.ResolveAsync<MPool>();
        _bubblesSpawnDisposable.AddTo(LifetimeDisposables);
        _mGameMode?.CurrentGameMode.Select(static m => m == GameMode.ContinentGameplay).DistinctUntilChanged()
            .Where(static playing => !playing)
            .Subscribe(this, static (_, m) =>
            {
                m._bubblesSpawnDisposable.Clear();
                m.DespawnAllBubbles();
            }).AddTo(LifetimeDisposables);
    }

    private COnCityBubble? SpawnBubble(string bubblePrefab, bool onLastArea, float autoDespawnIn = 0)
    {
        ArgumentNullException.ThrowIfNull(bubblePrefab);
        if (_mGameMode?.CurrentGameMode.Value != GameMode.ContinentGameplay || _mData == null || _mPool == null)
        {
            return null;
        }

        _citiesBuffer.Clear();
        if (onLastArea)
        {
            GatherEligible(_mData.CCData.LastUnlockedArea);
        }

        if (_citiesBuffer.Count == 0)
        {
            GatherEligible(null);
        }

        if (_citiesBuffer.Count == 0)
        {
            return null;
        }

        var template = _mPool.Templates.Find(bubblePrefab);
        if (template == null)
        {
            return null;
        }

        var city = _citiesBuffer.GetRandomElement();
        var spawned = Pool.Spawn(template, city.Transform.Position, Quaternion.Identity);
        var bubble = spawned?.SceneObject.GetComponent<COnCityBubble>();
        if (bubble == null)
        {
            LogError($"The template '{bubblePrefab}' is not a bubble; nothing is placed.");
            if (spawned != null)
            {
                Pool.Despawn(spawned);
            }

            return null;
        }

        bubble.ConnectedToCity = city;
        bubble.AutoDespawnIn = autoDespawnIn;
        _spawnedBubbles.Add(bubble);
        bubble.DespawnWithAnimation.Take(1).Subscribe((this, bubble), static (_, s) => s.Item1._spawnedBubbles.Remove(s.bubble)).AddTo(_bubblesSpawnDisposable);
        return bubble;
    }

    /// <summary>The enabled, connected cities without a bubble, of one area or (null) of the whole map.</summary>
    private void GatherEligible(int? areaId)
    {
        var cities = EntityComponent<CCity>.GetAllComponents();
        for (var i = 0; i < cities.Count; i++)
        {
            var city = cities[i];
            if (city.Grade.Value > 0 && (areaId == null || city.ParentArea?.UniqueID == areaId) && !IsCityUsedInAnyBubble(city))
            {
                _citiesBuffer.Add(city);
            }
        }
    }

    private bool IsCityUsedInAnyBubble(CCity cCity)
    {
        foreach (var bubble in _spawnedBubbles)
        {
            if (ReferenceEquals(bubble.ConnectedToCity, cCity))
            {
                return true;
            }
        }

        return false;
    }

    private void DespawnAllBubbles()
    {
        foreach (var bubble in _spawnedBubbles)
        {
            bubble.DespawnWithAnimation.Execute(Unit.Default);
        }

        _spawnedBubbles.Clear();
    }
}
