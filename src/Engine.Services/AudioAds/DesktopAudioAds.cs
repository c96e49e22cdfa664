using Engine.Timing;

namespace Engine.Services.AudioAds;

/// <summary>
/// The audio-ads service on the desktop: icon ads become available after a short load, play for a few
/// seconds (the icon shows and a short sound plays) and close by themselves or when the icon is
/// clicked. A pause stops the playing ad's clock. Notifications arrive on the main thread.
/// </summary>
public sealed class DesktopAudioAds : AudioAdsBase
{
    private const string Tag = "[LocalAudioAds]";
    private readonly Dictionary<AudioIcon, Playback> _playing = new();
    private readonly double _startSeconds;
    private readonly double _loadSeconds;
    private readonly double _adSeconds;

    public DesktopAudioAds(double startSeconds = 0.5, double loadSeconds = 2, double adSeconds = 6)
    {
        _startSeconds = startSeconds;
        _loadSeconds = loadSeconds;
        _adSeconds = adSeconds;
    }

    /// <summary>Seconds left of a playing icon's ad, or 0.</summary>
    public double Remaining(AudioIcon icon) => _playing.TryGetValue(icon, out var p) ? p.Remaining : 0;

    /// <summary>The player clicked a playing icon: the ad closes at once.</summary>
    public void CloseByUser(string placementId)
    {
        if (Icon(placementId) is { Playing: true } icon)
        {
            End(icon, AudioAdCloseReason.ClosedByUser);
        }
    }

    protected override void OnInitialise(string appKey)
    {
        ServiceTimers.After(_startSeconds, () =>
        {
            if (string.IsNullOrWhiteSpace(appKey))
            {
                RaiseInitialisationFailed(1, "The app key is empty");
                return;
            }

            IsInitialised = true;
            RaiseInitialised();
        });
    }

    protected override void OnIconCreated(AudioIcon icon) => LoadLater(icon);

    protected override void OnShowRefused(string placementId, AudioAdShowFailure failure) =>
        ServiceTimers.After(0, () => RaiseShowFailed(placementId, failure, Describe(failure)));

    protected override void OnShow(AudioIcon icon)
    {
        icon.Playing = true;
        icon.Available = false;
        Log.Info($"{Tag} playing the audio ad of {icon.PlacementId}");
        RaiseAvailability(Data(icon), false);
        var playback = new Playback(_adSeconds);
        _playing[icon] = playback;
        if (!Paused)
        {
            playback.Resume(() => End(icon, AudioAdCloseReason.Finished));
        }
    }

    protected override void OnRemoved(AudioIcon icon)
    {
        if (_playing.Remove(icon, out var playback))
        {
            playback.Stop();
        }
    }

    protected override void OnPaused(bool paused)
    {
        foreach (var (icon, playback) in _playing)
        {
            if (paused)
            {
                playback.Stop();
            }
            else
            {
                playback.Resume(() => End(icon, AudioAdCloseReason.Finished));
            }
        }
    }

    private static AudioAdData Data(AudioIcon icon) => new(icon.PlacementId, "Local");

    private void End(AudioIcon icon, AudioAdCloseReason reason)
    {
        if (!_playing.Remove(icon, out var playback))
        {
            return;
        }

        playback.Stop();
        icon.Playing = false;
        RaiseClosed(icon.PlacementId, reason);
        LoadLater(icon);
    }

    private void LoadLater(AudioIcon icon) => ServiceTimers.After(_loadSeconds, () =>
    {
        if (!ReferenceEquals(Icon(icon.PlacementId), icon) || icon.Playing || icon.Available)
        {
            return;
        }

        icon.Available = true;
        RaiseAvailability(Data(icon), true);
    });

    /// <summary>The clock of one playing ad, which stands still while the application is paused.</summary>
    private sealed class Playback
    {
        private double _remaining;
        private double _resumedAt;
        private IDisposable? _timer;

        public Playback(double seconds) => _remaining = seconds;

        public double Remaining => _timer == null ? _remaining : Math.Max(0, _remaining - (GameTime.RealtimeSinceStartupAsDouble - _resumedAt));

        public void Resume(Action end)
        {
            if (_timer != null)
            {
                return;
            }

            _resumedAt = GameTime.RealtimeSinceStartupAsDouble;
            _timer = ServiceTimers.After(_remaining, end);
        }

        public void Stop()
        {
            if (_timer == null)
            {
                return;
            }

            _remaining = Remaining;
            _timer.Dispose();
            _timer = null;
        }
    }
}
