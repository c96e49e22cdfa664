using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>
/// Shows a happy emoji rising above a city. Emojis share the income popups' pool and animation but take
/// none of their counts, so any number may show at once.
/// </summary>
public sealed class MEmojis : Manager<MEmojis>
{
    // In front of the map, a little behind the income popups.
    private const float DEPTH_OFFSET = 7f;

    public float _textShowDuration = 1.1f;
    public float _textTravelDistance = 0.5f;
    public Vector2 _spawnPosOffset;
    public SceneTemplate? _emojiPrefab;
    public List<Sprite> _positiveEmojisSprites = new();

    private MPool? _mPool;
    private MVehicleWorld? _mVehicleWorld;

    /// <summary>A happy emoji chosen at random, rising from <paramref name="position"/>; an empty list is refused with an error.</summary>
    public void SpawnPositiveEmoji(Vector3 position)
    {
        if (_positiveEmojisSprites.Count == 0)
        {
            LogError("There are no happy emojis to show.");
            return;
        }

        SpawnEmojiEntity(position, _positiveEmojisSprites.GetRandomElement());
    }

    protected override async Task ManagerInitialization()
    {
        await Managers.ResolveAsync<MConfig>();
        _mPool = await Managers.ResolveAsync<MPool>();
        _mVehicleWorld = await Managers.ResolveAsync<MVehicleWorld>();
    }

    private void SpawnEmojiEntity(Vector3 position, Sprite emojiSprite)
    {
        var start = new Vector3(position.X + _spawnPosOffset.X, position.Y + _spawnPosOffset.Y, position.Z - DEPTH_OFFSET);
        MIncomeText.SpawnPopup(_mPool, _mVehicleWorld, _emojiPrefab, start, _textTravelDistance, _textShowDuration, fromPlane: false, counted: false, emojiSprite);
    }
}
