using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.AppManagers;

/// <summary>Plays vibrations by type from anywhere, without resolving the vibrations manager.</summary>
public static class Vibrations
{
    public static void PlayVibration(VibrationsTypes vibrationType)
    {
        var vibrations = Managers.Resolve<MVibrations>();
        if (vibrations == null)
        {
            Engine.Log.Error("[MVibration]: Action failed. Vibration Manager is not initialized yet.");
            return;
        }

        vibrations.PlayVibration(vibrationType);
    }
}
