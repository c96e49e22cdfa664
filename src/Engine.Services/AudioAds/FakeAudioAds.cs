namespace Engine.Services.AudioAds;

/// <summary>
/// A scriptable audio-ads service for tests: start-up failure, availability set by the test, show
/// failures and close reasons, with the timing of <see cref="Answering"/>.
/// </summary>
public sealed class FakeAudioAds : AudioAdsBase
{
    private readonly Queue<(AudioAdShowFailure Reason, string Description)> _showFailures = new();
    private (int Code, string Message)? _initialisationFailure;

    public FakeAnswering Answering { get; } = new();

    /// <summary>Seconds a shown ad plays before it closes.</summary>
    public double ShowSeconds { get; set; } = 1;

    /// <summary>Why shown ads close.</summary>
    public AudioAdCloseReason CloseReason { get; set; } = AudioAdCloseReason.Finished;

    public int ShowRequests { get; private set; }

    public void FailInitialisation(int code, string message) => _initialisationFailure = (code, message);

    /// <summary>The next show of an available ad fails anyway.</summary>
    public void FailNextShow(AudioAdShowFailure reason, string description) => _showFailures.Enqueue((reason, description));

    /// <summary>Makes a placement's ad available or not; the notification follows the scripted timing.</summary>
    public void SetAvailable(string placementId, bool available)
    {
        if (Icon(placementId) is not { } icon)
        {
            return;
        }

        icon.Available = available;
        Answering.Deliver(() => RaiseAvailability(new AudioAdData(placementId, "Fake"), available));
    }

    protected override void OnInitialise(string appKey)
    {
        var failure = _initialisationFailure;
        Answering.Deliver(() =>
        {
            if (failure is { } f)
            {
                RaiseInitialisationFailed(f.Code, f.Message);
                return;
            }

            IsInitialised = true;
            RaiseInitialised();
        });
    }

    protected override void OnIconCreated(AudioIcon icon)
    {
    }

    protected override void OnShowRefused(string placementId, AudioAdShowFailure failure)
    {
        ShowRequests++;
        Answering.Deliver(() => RaiseShowFailed(placementId, failure, Describe(failure)));
    }

    protected override void OnShow(AudioIcon icon)
    {
        ShowRequests++;
        if (_showFailures.TryDequeue(out var failure))
        {
            Answering.Deliver(() => RaiseShowFailed(icon.PlacementId, failure.Reason, failure.Description));
            return;
        }

        icon.Playing = true;
        icon.Available = false;
        var reason = CloseReason;
        Answering.Deliver(
            () =>
            {
                icon.Playing = false;
                RaiseClosed(icon.PlacementId, reason);
            },
            ShowSeconds);
    }
}
