using Halvern.Configs;
using Orlick.Utilities;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// One active mission: its place in its set (filled by the set's owner) and its progress, made by the
/// mission's kind and watched by the screens. Disposing it stops its counting.
/// </summary>
public sealed class MissionHandler : IDisposable
{
    public MissionSetType SetType { get; set; }

    /// <summary>The mission of the set's entry; none for a mini mission.</summary>
    public MissionBase? MissionBaseRef { get; set; }

    /// <summary>The slot in its set.</summary>
    public int ActiveIndex { get; set; }

    /// <summary>The entry's index in the set's configured list.</summary>
    public int InConfigIndex { get; set; }

    public int PointsReward { get; set; }

    public bool IsRewardClaimed { get; set; }

    /// <summary>0 to 1.</summary>
    public ReactiveProperty<float> Progress { get; } = new(0f);

    public ReactiveProperty<bool> IsCompleted { get; } = new(false);

    /// <summary>"done/target", rewritten on every counted event without allocating.</summary>
    public ReactiveText ProgressText { get; } = new();

    /// <summary>What the handler listens to; released on completion and on disposal.</summary>
    public CompositeDisposable ActiveDisposables { get; } = new();

    public void Dispose() => ActiveDisposables.Dispose();
}
