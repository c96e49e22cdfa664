/*
 * Replaces the ads service with subjects and properties that a test drives by hand, while the
 * interface members expose the same objects read-only to the code under test.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Tests.Game.State;

internal sealed class FakeAds : IAdsEvents
{
    private int _nextHoldOffId;

    public Subject<float> Shown { get; } = new();

    public Observable<float> AdShowedSuccessfully => Shown;

    public Subject<Unit> Started { get; } = new();

    public Observable<Unit> AdStarted => Started;
    public ReactiveProperty<bool> Playing { get; } = new(false);

    public ReadOnlyReactiveProperty<bool> AdInProgress => Playing;

    public ReactiveProperty<bool> Banner { get; } = new();

    public ReadOnlyReactiveProperty<bool> BannerIsActive => Banner;

    public int BannerPosition { get; set; } = 7;

    /// <summary>The ids holding interstitials off now.</summary>
    public HashSet<int> HeldOff { get; } = new();

    /// <summary>
    /// Ids count down from 0, then -1, -2 and so on, so each call gives a different one to hold off
    /// and resume with.
    /// </summary>
    public int GetInterstitialTemporaryDisableId() => _nextHoldOffId--;

    public void TemporaryDisableAdsWithId(int id) => HeldOff.Add(id);

    public void ResumeAdsForId(int id) => HeldOff.Remove(id);

    public ReactiveProperty<bool> Available { get; } = new(false);

    public ReadOnlyReactiveProperty<bool> RewardedAvailable => Available;

    /// <summary>The placements asked for, each with the answer the test gives when it likes.</summary>
    public List<(string Placement, TaskCompletionSource<bool> Answer)> Requests { get; } = new();

    public Task<bool> ShowRewarded(string placement)
    {
        // The task stays pending until the test completes Answer, which lets it check the state
        // while an ad is still open.
        var answer = new TaskCompletionSource<bool>();
        Requests.Add((placement, answer));
        return answer.Task;
    }
}
