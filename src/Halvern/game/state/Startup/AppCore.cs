using Engine;
using Engine.Services;
using Engine.Timing;
using Halvern.AppManagers;
using Halvern.AppOperations;
using Halvern.Configs;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Utilities;
using R3;

namespace Halvern.AppCore;

/// <summary>
/// Decides when the main scene is initialised: waits for every manager and system, then raises
/// <see cref="APP_INITIALIZED"/>. It also fixes the frame settings, applies the debug configuration's
/// log switches, gives the debug panel the game's options when the developer switch is on and, when
/// the main scene was opened on its own, launches the game.
/// </summary>
public sealed class AppCore : MBWithLog
{
    public const int TARGET_FRAME_RATE = 60;

    static AppCore()
    {
        CreateFlags();
        GameHost.RegisterStaticReset(CreateFlags);
    }

    /// <summary>True once the main scene is initialised; never set back.</summary>
    public static ReactiveProperty<bool> APP_INITIALIZED { get; private set; } = null!;

    /// <summary>True when the start-up failed, so that <see cref="APP_INITIALIZED"/> will stay false.</summary>
    public static ReactiveProperty<bool> APP_INITIALIZATION_FAILED { get; private set; } = null!;

    protected override void OnStarted() => StartUp().RunParallel();

    // The switch silences the informational lines only: warnings and errors (a save that fails in play)
    // are said in every build.
    private static void ApplyLogSwitches(DevConfig devConfig, bool isDebugBuild)
    {
        if (!isDebugBuild && !devConfig.EnableDevPanel)
        {
            Engine.Log.Enabled = false;
        }

        if (devConfig.ForceDebugLogDisable)
        {
            Engine.Log.Enabled = false;
        }

        if (devConfig.ForceDebugLogEnable)
        {
            Engine.Log.Enabled = true;
        }
    }

    private static void CreateFlags()
    {
        APP_INITIALIZED = new ReactiveProperty<bool>(false);
        APP_INITIALIZATION_FAILED = new ReactiveProperty<bool>(false);
    }

    private async Task StartUp()
    {
        var device = GameHost.Require.Device;
        try
        {
            device.TargetFrameRate = TARGET_FRAME_RATE;
            device.RunInBackground = false;
            await Managers.AllManagersRegistration();
            await Orlick.Core.ECS.Systems.AllSystemsInitialization();
            await GameTask.NextFrame();
        }
        catch (Exception e)
        {
            LogError("Main scene initialization failed: " + e);
            APP_INITIALIZATION_FAILED.Value = true;
            return;
        }

        APP_INITIALIZED.Value = true;

        var mConfig = await Managers.ResolveAsync<MConfig>();
        if (mConfig == null)
        {
            LogError("MConfig is not available; the debug switches keep their defaults");
        }

        ApplyLogSwitches(mConfig?.Dev ?? new DevConfig(), device.IsDebugBuild);
        if (mConfig?.Dev.EnableDevPanel == true && GameServices.IsInstalled)
        {
            GameServices.Current.DebugPanel.AddOptions(new DebugOptions());
        }

        if (!AppLoader.IsLoadingFromLoadingScene)
        {
            Operations.Run<OnGameLaunchOperation>().RunParallel();
        }
    }
}
