using System.Numerics;
using Engine.Ecs;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Scenes;
using Halvern.Components;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>
/// Spawns the small income popups that rise from a city at each vehicle arrival, capped per kind so a
/// busy map does not flood the screen. The vehicle world animates and returns them.
/// </summary>
public sealed class MIncomeText : Manager<MIncomeText>
{
    public Vector2 _spawnPosOffset;
    public int _maxSpawnedTextCount;
    public float _textShowDuration = 1.1f;
    public float _textTravelDistance = 0.5f;
    public SceneTemplate? _textPopupPrefab;
    public int _maxSpawnedTextCountFromPlane;
    public float _textShowDurationFromPlane = 1.1f;
    public float _textTravelDistanceFromPlane = 0.75f;
    public SceneTemplate? _textPopupPrefabFromPlane;

    private MPool? _mPool;
    private MVehicleWorld? _mVehicleWorld;

    /// <summary>Car and train popups alive.</summary>
    public int CurrentSpawnedTextCount { get; private set; }

    /// <summary>Plane popups alive.</summary>
    public int CurrentSpawnedTextCountFromPlane { get; private set; }

    public void SpawnIncomeText(Vector3 position, double amount) => Spawn(position, plane: false);

    public void SpawnIncomeTextFromPlane(Vector3 position, double amount) => Spawn(position, plane: true);

    /// <summary>A counted popup has ended; a count never goes below 0.</summary>
    public void TextEnded(bool fromPlane)
    {
        if (fromPlane)
        {
            CurrentSpawnedTextCountFromPlane = Math.Max(0, CurrentSpawnedTextCountFromPlane - 1);
        }
        else
        {
            CurrentSpawnedTextCount = Math.Max(0, CurrentSpawnedTextCount - 1);
        }
    }

    /// <summary>
    /// Takes a copy of <paramref name="template"/> from the income-text pool and gives it a popup entity that
    /// rises by <paramref name="rise"/> over <paramref name="duration"/>; false when the pool, the template or
    /// the world is missing. The popups and the emojis share it.
    /// </summary>
    internal static bool SpawnPopup(MPool? pool, MVehicleWorld? vehicles, SceneTemplate? template, Vector3 start, float rise, float duration, bool fromPlane, bool counted, Sprite? sprite = null)
    {
        var world = vehicles?.World;
        if (pool?.IncomeTextPool == null || template == null || world == null)
        {
            return false;
        }

        var t = pool.Spawn(template, pool.IncomeTextPool);
        var renderer = t.ChildCount > 0 ? t.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
        if (renderer != null && sprite != null)
        {
            renderer.Sprite = sprite;
        }

        ref var text = ref world.GetPool<LCIncomeText>().Add(world.NewEntity());
        text.TextT = t;
        text.SR = renderer;
        text.StartColor = renderer?.Color ?? Color.White;
        text.StartPos = start;
        text.FinishPos = start + (Vector3.UnitY * rise);
        text.TravelTime = duration;
        text.FromPlane = fromPlane;
        text.Counted = counted;
        return true;
    }

    protected override async Task ManagerInitialization()
    {
        _mPool = await Managers.ResolveAsync<MPool>();
        _mVehicleWorld = await Managers.ResolveAsync<MVehicleWorld>();

        // Every popup the caps allow is made now, so that the first busy moment of play makes none.
        if (_mPool?.IncomeTextPool is { } pool)
        {
            WarmUp(pool, _textPopupPrefab, _maxSpawnedTextCount);
            WarmUp(pool, _textPopupPrefabFromPlane, _maxSpawnedTextCountFromPlane);
        }
    }

    private static void WarmUp(SpawnPool pool, SceneTemplate? template, int count)
    {
        if (template != null && count > 0)
        {
            pool.WarmUp(template, count);
        }
    }

    private void Spawn(Vector3 position, bool plane)
    {
        if (plane ? CurrentSpawnedTextCountFromPlane >= _maxSpawnedTextCountFromPlane : CurrentSpawnedTextCount >= _maxSpawnedTextCount)
        {
            return;
        }

        var start = new Vector3(position.X + _spawnPosOffset.X, position.Y + _spawnPosOffset.Y, position.Z - (plane ? 9.5f : 9f));
        var spawned = plane
            ? SpawnPopup(_mPool, _mVehicleWorld, _textPopupPrefabFromPlane, start, _textTravelDistanceFromPlane, _textShowDurationFromPlane, true, true)
            : SpawnPopup(_mPool, _mVehicleWorld, _textPopupPrefab, start, _textTravelDistance, _textShowDuration, false, true);
        if (!spawned)
        {
            return;
        }

        if (plane)
        {
            CurrentSpawnedTextCountFromPlane++;
        }
        else
        {
            CurrentSpawnedTextCount++;
        }
    }
}
