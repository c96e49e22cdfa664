/*
 * Takes the loading screen from its first frame to the running game in one asynchronous chain.
 * Enabling the loader obtains the identity, subscribes to the ad service and fades the elements
 * in; the consent flow then calls back into the second half, which starts the services, binds the
 * bar and loads the main scene additively. That half waits on the flags AppCore raises, then gives
 * the ad service a bounded wait. The loading-finished command finally starts the closing animation
 * while the launch operation runs beside it. A main scene that fails to load or initialise ends
 * the chain with an error text instead.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Ads;
using Engine.Timing;
using Engine.UI;
using Halvern.Analytics;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Scenes;
using Halvern.Utilities;
using Orlick.Core.Extensions;
using Orlick.Core.OperationsCore;
using Orlick.Utilities;
using Pavlet;
using R3;
using Velmor.Application.Identity;

namespace Halvern.AppCore;

/// <summary>
/// The loading scene's start-up: identity, consent, the ad and analytics services, the main scene
/// loaded underneath, then the game's launch while the loading screen finishes its bar, fades out and
/// unloads itself. Each step is reported to the app-metrics service.
/// </summary>
public sealed class AppLoader : Behaviour
{
    /// <summary>
    /// Both names are passed to the scene loader as they stand, so renaming a scene means changing
    /// its constant too.
    /// </summary>
    public const string LOADING_SCENE_NAME = "LoadingScene";
    public const string MAIN_SCENE_NAME = "MainScene";

    /// <summary>What the loading screen says when the main scene cannot start.</summary>
    public const string START_UP_FAILED_TEXT = "The game could not start.\nPlease restart it.";

    /// <summary>
    /// The bar's ceiling while work is pending; only the closing animation takes it from here to 1.
    /// </summary>
    private const float PROGRESS_BEFORE_READY = 0.9f;
    private const float IDENTITY_PAUSE_SECONDS = 0.15f;
    private const float ELEMENTS_FADE_IN_SECONDS = 0.5f;

    // Set by the scene.
    internal RectTransform? _loadingBarBackRt;
    internal RectTransform? _loadingBarFillRT;
    internal CanvasGroup? _elementsCg;
    internal Label? _errorText;
    /// <summary>
    /// Unscaled seconds the bar takes to reach its ceiling, however long the real loading lasts.
    /// </summary>
    internal float _maxProgressBarDuration = 5f;
    internal float _progressBarFinishDuration = 0.35f;
    /// <summary>
    /// Used twice: for the elements' fade-in when the bar is bound and for the whole screen's
    /// fade-out at the end.
    /// </summary>
    internal float _fadeDuration = 0.35f;

    /// <summary>Seconds of real time to wait for the ad service before going on with ads unavailable.</summary>
    internal float _adSdkInitTimeout = 10f;

    private readonly ReactiveProperty<bool> _adSdkInitFinished = new(false);
    private readonly ReactiveCommand _loadingFinished = new();
    private readonly CompositeDisposable _progressBarDisposable = new();
    private readonly CompositeDisposable _lifetime = new();
    private CanvasGroup? _cg;
    /// <summary>
    /// The full bar's width, measured once on creation; it stays 0 without a background, and the
    /// fill then has no width.
    /// </summary>
    private float _maxWidth;
    private float _currentProgress;
    private IAdMediation? _ads;
    /// <summary>
    /// How many times the handler was added to the ad service, since each removal takes off only
    /// one.
    /// </summary>
    private int _adSubscriptions;

    /// <summary>
    /// Static values outlive the loader object, so a host reset has to clear them; a flag left true
    /// would stop AppCore launching a main scene opened on its own.
    /// </summary>
    static AppLoader() => GameHost.RegisterStaticReset(static () =>
    {
        IsLoadingFromLoadingScene = false;
        UserId = null;
    });

    /// <summary>True once a loader was created; the main scene then leaves the launch to it.</summary>
    public static bool IsLoadingFromLoadingScene { get; private set; }

    /// <summary>The application identity, once obtained; the ad and analytics services use it as the user id.</summary>
    public static string? UserId { get; private set; }

    /// <summary>The progress the bar shows, 0 to 1.</summary>
    public float CurrentProgress => _currentProgress;

    /// <summary>
    /// Out-of-range progress is clamped before it is stored or drawn: 0.45 on a 400-wide bar gives
    /// a fill of 180, and 1.2 gives 400.
    /// </summary>
    public void SetProgress(float progress)
    {
        _currentProgress = Math.Clamp(progress, 0f, 1f);
        _loadingBarFillRT?.SetSizeWithCurrentAnchors(0, _currentProgress * _maxWidth);
    }

    protected override void OnCreated()
    {
        MAnalytics.RemoteConfigABGroup = MData.GetSavedRemoteConfigABGroup();
        AppMetricsTracker.Track.TechnicalStep("01_loading_scene_awake");
        // Must be true before the main scene loads: AppCore reads it after initialising, and would
        // otherwise run the launch operation a second time.
        IsLoadingFromLoadingScene = true;
        GameHost.Require.Ui.Update();
        _maxWidth = _loadingBarBackRt?.Rect.Width ?? 0f;
        _cg = SceneObject.GetComponent<CanvasGroup>();
        _adSdkInitFinished.Value = false;
        SetProgress(0);
    }

    protected override void OnEnabled() => InitStart().RunParallel();

    protected override void OnDestroyed()
    {
        if (_ads != null)
        {
            // Removes the handler as often as it was added; one left behind would let the ad
            // service keep this loader reachable.
            for (; _adSubscriptions > 0; _adSubscriptions--)
            {
                _ads.Initialised -= OnAdSdkInitialized;
            }
        }

        _progressBarDisposable.Dispose();
        _lifetime.Dispose();
    }

    private static float Clamp01(float t) => Math.Clamp(t, 0f, 1f);

    private static void StartProductAnalytics()
    {
        var analytics = GameServices.Current.ProductAnalytics;
        if (analytics == null)
        {
            Log.Error("Product analytics dependencies are not available (Unavailable); analytics collection stays off");
            return;
        }

        analytics.Initialise();
        analytics.SetAnalyticsCollectionEnabled(true);
        Log.Info("Product analytics dependencies are available; analytics collection enabled");
    }

    private async Task InitStart()
    {
        GameHost.Require.Ui.Update();
        var identity = await ApplicationIdentity.RequestAsync();
        AppMetricsTracker.Track.TechnicalStep("02_application_id_obtained");
        if (identity.IsSuccess)
        {
            UserId = identity.Result;
            Log.Info("Application Id : " + identity.Result, this);
        }
        else
        {
            // A failed identity does not stop the start-up: UserId stays null and the sequence
            // goes on.
            Log.Error("Can't get application Id : " + identity.Message, this);
        }

        await GameTask.Delay(IDENTITY_PAUSE_SECONDS, TimeKind.Scaled);
        AppMetricsTracker.Track.TechnicalStep("03_loading_screen_animation_start");
        _adSdkInitFinished.Value = false;
        SubscribeToAdSdkInitialization();
        FadeElementsIn(ELEMENTS_FADE_IN_SECONDS, TimeScaleType.NORMAL);
        await GameTask.Delay(ELEMENTS_FADE_IN_SECONDS, TimeKind.Scaled);
        AppMetricsTracker.Track.TechnicalStep("04_user_consent_start");
        if (UserConsentManager.TryGetInstance(out var consent))
        {
            consent.StartFlow(InitFinish);
        }
        else
        {
            // With no consent manager nothing would call back, so the second half is started
            // directly.
            InitFinish();
        }
    }

    private void InitFinish() => InitFinishAsync().RunParallel();

    private async Task InitFinishAsync()
    {
        AppMetricsTracker.Track.TechnicalStep("05_user_consent_finished");
        var ads = GameServices.Current.AdMediation;
        // Consent is handed over before the service initialises; without a manager it counts as
        // refused.
        ads.SetHasUserConsent(UserConsentManager.TryGetInstance(out var consent) && consent.GdprConsent);
        ads.Initialise();
        StartProductAnalytics();
        GameHost.Require.Ui.Update();
        // The finish subscription made here must exist before the command is executed below,
        // because a command does not replay to late subscribers.
        BindView();
        await GameTask.Delay(IDENTITY_PAUSE_SECONDS, TimeKind.Scaled);
        SubscribeToAdSdkInitialization();
        var cloudSave = SceneObject.GetComponent<PlayServicesSaveLoader>();
        if (cloudSave != null)
        {
            await cloudSave.LoadCloudSave();
        }

        AppMetricsTracker.Track.TechnicalStep("06_main_scene_load_start");
        try
        {
            await GameHost.Require.Scenes.LoadAdditiveAsync(MAIN_SCENE_NAME);
        }
        catch (Exception e)
        {
            ShowStartUpFailure("the main scene could not be loaded: " + e);
            return;
        }

        AppMetricsTracker.Track.TechnicalStep("07_main_scene_loaded");
        // Waits for either flag, since a failed start-up never raises the first and waiting on it
        // alone would not end.
        await GameTask.WaitUntil(static () => AppCore.APP_INITIALIZED.Value || AppCore.APP_INITIALIZATION_FAILED.Value);
        if (!AppCore.APP_INITIALIZED.Value)
        {
            ShowStartUpFailure("the main scene failed to initialize");
            return;
        }

        AppMetricsTracker.Track.TechnicalStep("08_app_core_initialized");
        await WaitForAdSdk(ads);
        _loadingFinished.Execute(Unit.Default);
        Operations.Run<OnGameLaunchOperation>().RunParallel();
    }

    /// <summary>The ad service gets a bounded wait; without it the game goes on with ads unavailable.</summary>
    private async Task WaitForAdSdk(IAdMediation ads)
    {
        // The wait is counted from here, not from the service's start: at 30 s of real time with a
        // 10 s limit, it ends at 40 s at the latest.
        var deadline = GameTime.RealtimeSinceStartupAsDouble + _adSdkInitTimeout;
        await GameTask.WaitUntil(() => _adSdkInitFinished.Value || GameTime.RealtimeSinceStartupAsDouble >= deadline);
        if (_adSdkInitFinished.Value)
        {
            AppMetricsTracker.Track.TechnicalStep("09_" + ads.SdkName.ToLowerInvariant() + "_initialized");
            return;
        }

        Log.Error(
            string.Format(CultureInfo.InvariantCulture, "The ad service did not initialize within {0} s; the game goes on with ads unavailable", _adSdkInitTimeout),
            this);
    }

    private void SubscribeToAdSdkInitialization()
    {
        _ads = GameServices.Current.AdMediation;
        _ads.Initialised += OnAdSdkInitialized;
        _adSubscriptions++;
    }

    // The service may call back on any thread; the flag is set on the main one.
    private void OnAdSdkInitialized(MediationStartInfo info) => LoopTiming.Post(() => _adSdkInitFinished.Value = true);

    private void BindView()
    {
        SetProgress(0);
        FadeElementsIn(_fadeDuration, TimeScaleType.UNSCALED);
        // The lerp's 0 to 1 is scaled to the ceiling, so t = 0.5 shows 0.45.
        CorCol.LerpValue01(_maxProgressBarDuration, TimeScaleType.UNSCALED, t => SetProgress(PROGRESS_BEFORE_READY * Clamp01(t)))
            .RunOn(this)
            .AddTo(_progressBarDisposable);
        _loadingFinished.Take(1).Subscribe(this, static (_, loader) => loader.Finish().RunOn(loader).AddTo(loader._lifetime)).AddTo(_lifetime);
    }

    private void FadeElementsIn(float duration, TimeScaleType timeScale)
    {
        if (_elementsCg == null)
        {
            return;
        }

        // Starts from the current alpha, so a repeated fade never jumps back: from 0.2, t = 0.5
        // gives 0.6, and from 1 it stays at 1.
        var group = _elementsCg;
        var a0 = group.Alpha;
        CorCol.LerpValue01(duration, timeScale, t => group.Alpha = a0 + (Clamp01(t) * (1f - a0))).RunOn(this).AddTo(_lifetime);
    }

    /// <summary>The bar runs on to 1 from where it stands, the screen fades out, and the loading scene goes.</summary>
    private IEnumerator Finish()
    {
        // The running bar is stopped before its position is read; otherwise two routines would
        // write the progress. From 0.45, t = 0.5 then shows 0.725.
        _progressBarDisposable.Clear();
        var p0 = _currentProgress;
        var bar = CorCol.LerpValue01(_progressBarFinishDuration, TimeScaleType.UNSCALED, t => SetProgress(p0 + (Clamp01(t) * (1f - p0))));
        // The inner routine is stepped by hand inside this one, so disposing the single handle in
        // the lifetime group stops the bar and the fade alike.
        while (bar.MoveNext())
        {
            yield return bar.Current;
        }

        var fade = CorCol.LerpValue01(_fadeDuration, TimeScaleType.UNSCALED, t =>
        {
            if (_cg != null)
            {
                _cg.Alpha = 1f - Clamp01(t);
            }
        });
        while (fade.MoveNext())
        {
            yield return fade.Current;
        }

        GameHost.Require.Scenes.UnloadAsync(LOADING_SCENE_NAME).RunParallel();
        AppMetricsTracker.Track.TechnicalStep("11_loading_scene_unloaded");
    }

    /// <summary>
    /// Freezes the bar where it stands and leaves the loading screen up, because the callers return
    /// without executing the finish command or the launch.
    /// </summary>
    private void ShowStartUpFailure(string reason)
    {
        _progressBarDisposable.Clear();
        Log.Error("Start-up stopped: " + reason, this);
        GameBootstrap.StartUpFailure = reason;
        if (_errorText != null)
        {
            _errorText.Text = START_UP_FAILED_TEXT;
            _errorText.SceneObject.SetActive(true);
        }
    }
}
