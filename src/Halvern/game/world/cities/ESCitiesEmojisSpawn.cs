using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Systems;

/// <summary>
/// A happy emoji rises over a city shortly after a new road reaches it. The roads a city gets in its first
/// moments (those rebuilt from the save when a continent opens) raise none.
/// </summary>
[OnEntitiesWithComponents(typeof(CCity))]
public sealed class ESCitiesEmojisSpawn : OnEntitySystem
{
    /// <summary>Roads within this long of a city's registration raise no emoji there.</summary>
    private const float REGISTRATION_QUIET_SECONDS = 0.2f;

    public float _onNewRoadConnectedSpawnDelay = 0.5f;

    private MEmojis? _mEmojis;

    protected override async Task OnSystemEnable()
    {
        await Managers.ResolveAsync<MConfig>();
        _mEmojis = await Managers.ResolveAsync<MEmojis>();
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var city = entity.EComponent<CCity>();
        if (city == null || _mEmojis == null)
        {
            return;
        }

        Observable.Timer(TimeSpan.FromSeconds(REGISTRATION_QUIET_SECONDS))
            .Subscribe((this, city, entity), static (_, s) => s.Item1.FollowNewRoads(s.city, s.entity))
            .AddToEntityDisposable(this, entity);
    }

    private void FollowNewRoads(CCity city, Entity entity) =>
        city.ConnectedNewRoad.Delay(TimeSpan.FromSeconds(_onNewRoadConnectedSpawnDelay))
            .Subscribe((this, city), static (_, s) =>
            {
                if (!s.city.IsDestroyed)
                {
                    s.Item1._mEmojis!.SpawnPositiveEmoji(s.city.Transform.Position);
                }
            })
            .AddToEntityDisposable(this, entity);
}
