using System.Globalization;
using Engine;
using Halvern.Configs;

namespace Halvern.AppManagers;

/// <summary>
/// The points track of a missions set: rewards spread evenly up to the last target, the first a small
/// gift, the middle ones medium gifts drawn without repeats until each was used, the last a whole big
/// set. The set's record keeps each reward's gift names and whether it was claimed.
/// </summary>
internal sealed class ProgressRewardsTrack
{
    private readonly int _count;
    private readonly int _lastTarget;
    private readonly List<GiftBase> _small;
    private readonly List<GiftBase> _medium;
    private readonly List<MultiGiftSet> _big;
    private readonly List<MissionsProgressReward> _rewards = new();
    private readonly List<int> _mediumBag = new();

    public ProgressRewardsTrack(int count, int lastTarget, List<GiftBase> small, List<GiftBase> medium, List<MultiGiftSet> big)
    {
        _count = Math.Max(0, count);
        _lastTarget = lastTarget;
        _small = small;
        _medium = medium;
        _big = big;
    }

    /// <summary>A track without rewards.</summary>
    public static ProgressRewardsTrack None { get; } = new(0, 0, [], [], []);

    public IReadOnlyList<MissionsProgressReward> Rewards => _rewards;

    public int LastTarget => _count == 0 ? 0 : _lastTarget;

    /// <summary>The points reward <paramref name="index"/> waits for: an even share of the last target, halves to even.</summary>
    public int TargetOf(int index) =>
        index < _count - 1 ? (int)MathF.Round((index + 1) * _lastTarget / (float)_count, MidpointRounding.ToEven) : _lastTarget;

    /// <summary>New gifts for every reward, none claimed, into <paramref name="record"/>.</summary>
    public void Roll(MissionsSetSaveData record)
    {
        _mediumBag.Clear();
        var rewards = new MissionsProgressRewardSaveData[_count];
        for (var i = 0; i < _count; i++)
        {
            rewards[i] = new MissionsProgressRewardSaveData { GiftIds = RollIds(i), IsClaimed = false };
        }

        record.ProgressRewards = rewards;
    }

    /// <summary>The rewards of <paramref name="record"/>, re-rolling what no longer names known gifts; true when the record changed.</summary>
    public bool Load(MissionsSetSaveData record)
    {
        var changed = false;
        if (record.ProgressRewards == null || record.ProgressRewards.Length != _count)
        {
            Roll(record);
            changed = true;
        }

        _rewards.Clear();
        _mediumBag.Clear();
        var saves = record.ProgressRewards!;
        for (var i = 0; i < _count; i++)
        {
            var saved = saves[i];
            if (saved == null)
            {
                saved = saves[i] = new MissionsProgressRewardSaveData();
                changed = true;
            }

            var gifts = Resolve(saved.GiftIds);
            if (gifts == null)
            {
                saved.GiftIds = RollIds(i);
                gifts = Resolve(saved.GiftIds) ?? [];
                changed = true;
            }

            _rewards.Add(new MissionsProgressReward(i, TargetOf(i), gifts, saved.IsClaimed));
        }

        return changed;
    }

    /// <summary>Grants reward <paramref name="index"/> once its points are reached; false when it could not be claimed.</summary>
    public bool Claim(MissionsSetSaveData record, int index, int points, string source)
    {
        if (index < 0 || index >= _rewards.Count)
        {
            return false;
        }

        var reward = _rewards[index];
        if (reward.IsClaimed.Value || points < reward.TargetPoints)
        {
            return false;
        }

        foreach (var gift in reward.Gifts)
        {
            gift?.Grant(source);
        }

        reward.IsClaimed.Value = true;
        if (index < record.ProgressRewards.Length && record.ProgressRewards[index] is { } saved)
        {
            saved.IsClaimed = true;
        }

        return true;
    }

    /// <summary>Whether some reward is unclaimed and reached by <paramref name="points"/>.</summary>
    public bool HasPending(int points)
    {
        foreach (var reward in _rewards)
        {
            if (!reward.IsClaimed.Value && points >= reward.TargetPoints)
            {
                return true;
            }
        }

        return false;
    }

    private string[] RollIds(int index)
    {
        if (index == _count - 1)
        {
            var set = _big.Count == 0 ? null : _big[GameRandom.Range(0, _big.Count)];
            return set == null ? [] : set.Gifts.Where(static g => g != null).Select(static g => g.AssetName).ToArray();
        }

        if (index == 0)
        {
            return Ids(_small.Count == 0 ? null : _small[GameRandom.Range(0, _small.Count)]);
        }

        if (_medium.Count == 0)
        {
            return [];
        }

        if (_mediumBag.Count == 0)
        {
            _mediumBag.AddRange(Enumerable.Range(0, _medium.Count));
        }

        var position = GameRandom.Range(0, _mediumBag.Count);
        var gift = _medium[_mediumBag[position]];
        _mediumBag.RemoveAt(position);
        return Ids(gift);
    }

    private static string[] Ids(GiftBase? gift) => gift == null ? [] : [gift.AssetName];

    /// <summary>The gifts the names stand for, looked up in the small, medium and big pools in that order; null unless every name is known and there is one.</summary>
    private List<GiftBase>? Resolve(string[]? ids)
    {
        if (ids == null || ids.Length == 0)
        {
            return null;
        }

        var gifts = new List<GiftBase>(ids.Length);
        foreach (var id in ids)
        {
            var gift = Find(id);
            if (gift == null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[MMissions]: No gift named '{0}' on the points track; the reward is drawn again", id));
                return null;
            }

            gifts.Add(gift);
        }

        return gifts;
    }

    private GiftBase? Find(string? id)
    {
        var gift = _small.Find(g => g?.AssetName == id) ?? _medium.Find(g => g?.AssetName == id);
        foreach (var set in _big)
        {
            gift ??= set?.Gifts.Find(g => g?.AssetName == id);
        }

        return gift;
    }
}
