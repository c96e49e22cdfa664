using System.Globalization;
using Engine;
using Engine.Scenes;
using Engine.Services;
using Engine.Services.Games;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.Extensions;

namespace Halvern.Utilities;

/// <summary>
/// In the loading scene: signs in to the games services, downloads the cloud copy of the save and,
/// within a time limit, imports it before the main scene reads stored settings. A copy that comes
/// too late is not imported; the game goes on with the local save.
/// </summary>
public sealed class PlayServicesSaveLoader : Behaviour
{
    /// <summary>Its switch to ignore the cloud save skips the whole download.</summary>
    public DevConfig? devConfig;

    /// <summary>Seconds of real time the loading waits for the cloud save.</summary>
    public float cloudSaveLoadTimeoutSeconds = 5f;

    private readonly TaskCompletionSource<string?> _cloudSaveJsonCompletionSource = new();

    private bool IgnoreCloudSave => devConfig?.IgnoreCloudSaveOnLoad == true;

    /// <summary>Waits for the cloud save (at most the time limit) and imports it when it holds more progress.</summary>
    public async Task LoadCloudSave()
    {
        if (IgnoreCloudSave)
        {
            return;
        }

        // Polled on the main thread: a race of tasks would finish on a pool thread, outside the frame loop.
        var downloaded = _cloudSaveJsonCompletionSource.Task;
        var deadline = GameTime.RealtimeSinceStartupAsDouble + cloudSaveLoadTimeoutSeconds;
        if (!downloaded.IsCompleted)
        {
            await GameTask.WaitUntil(() => downloaded.IsCompleted || GameTime.RealtimeSinceStartupAsDouble >= deadline);
        }

        if (!downloaded.IsCompleted)
        {
            Log.Error(string.Format(
                CultureInfo.InvariantCulture,
                "[PlayServicesSaveLoader] cloud save was not loaded in {0} s, loading continues with the local save",
                cloudSaveLoadTimeoutSeconds));
            return;
        }

        var json = downloaded.Result;
        if (string.IsNullOrEmpty(json))
        {
            return;
        }

        try
        {
            MData.TryImportSaveFromJson(json);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[PlayServicesSaveLoader] cloud save import failed: {0}", e));
        }
    }

    protected override void OnStarted() => SignInAndDownload().RunParallel();

    private async Task SignInAndDownload()
    {
        var services = GameServices.IsInstalled ? GameServices.Current.GamesServices : null;
        if (services == null)
        {
            Log.Error("[PlayServicesSaveLoader] the games services are not available");
            _cloudSaveJsonCompletionSource.TrySetResult(null);
            return;
        }

        // The answer may come on another thread; awaiting it brings the rest back to the main thread.
        var signedIn = new TaskCompletionSource<SignInStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        services.SignIn(status => signedIn.TrySetResult(status));
        var status = await signedIn.Task;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[PlayServicesSaveLoader] sign in status: {0}", status));
        if (status != SignInStatus.Success || IgnoreCloudSave)
        {
            _cloudSaveJsonCompletionSource.TrySetResult(null);
            return;
        }

        try
        {
            _cloudSaveJsonCompletionSource.TrySetResult(await MPlayServices.LoadFromCloud());
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[PlayServicesSaveLoader] cloud save load failed: {0}", e));
            _cloudSaveJsonCompletionSource.TrySetResult(null);
        }
    }
}
