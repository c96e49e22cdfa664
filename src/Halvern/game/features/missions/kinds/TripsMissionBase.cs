using System.Text.Json.Serialization;
using Engine;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Configs;

/// <summary>
/// A mission of vehicle arrivals whose target follows the fleet of the continent when the handler is
/// made. It stores the fraction done, so a target that grows or shrinks between two runs rescales the count.
/// </summary>
public abstract class TripsMissionBase : PartsDescribedMissionBase
{
    [JsonInclude]
    internal float _tripsRawAmount;

    /// <summary>The target the last handler made computed; the description shows it.</summary>
    [JsonIgnore]
    internal string _targetValueString = string.Empty;

    /// <summary>The vehicle whose arrivals count.</summary>
    protected abstract VehicleType Vehicle { get; }

    public override string GetDescription() => Localized(_descriptionLoc, _targetValueString);

    public override bool HasProgressBar() => true;

    public override MissionHandler CreateHandler(string prefsKey)
    {
        var store = GameHost.Require.Settings;
        var fraction = store.GetFloat(prefsKey);
        var meta = Managers.Resolve<MMeta>();
        var core = Managers.Resolve<MConfig>()?.Core;
        var trips = meta != null && core != null ? FleetSize(meta, core) : 0;
        var speed = meta?.GetCommonSpeedUpgradeMultiplier() ?? 1f;
        var raw = _tripsRawAmount * ((((speed - 1f) * 0.5f) + 1f) * trips);
        var target = float.IsFinite(raw) && raw >= 1f ? (int)Math.Min(MathF.Floor(raw), int.MaxValue) : 1;
        _targetValueString = UtilityCalculations.FormatDoubleLong(target);

        var handler = new MissionHandler();
        var count = (int)MathF.Floor(fraction * target);
        Show(handler, count, target);
        if (handler.IsCompleted.Value)
        {
            return handler;
        }

        var missions = Managers.Resolve<MMissions>();
        if (missions == null)
        {
            Log.Error($"[{GetType().Name}]: MMissions is not available; {AssetName} counts nothing");
            return handler;
        }

        missions.VehicleTripDone.Where(Vehicle, static (type, vehicle) => type == vehicle).Subscribe(_ =>
        {
            count++;
            store.SetFloat(prefsKey, Math.Clamp(count / (float)target, 0f, 1f));
            Show(handler, count, target);
            if (handler.IsCompleted.Value)
            {
                handler.ActiveDisposables.Clear();
            }
        }).AddTo(handler.ActiveDisposables);
        return handler;
    }

    /// <summary>How many of the vehicle the continent's cities keep, before the speed upgrades.</summary>
    protected abstract int FleetSize(MMeta meta, CoreConfig core);

    private static void Show(MissionHandler handler, int count, int target)
    {
        handler.Progress.Value = Math.Clamp(count / (float)target, 0f, 1f);
        handler.ProgressText.SetFraction(count, target);
        handler.IsCompleted.Value = count >= target;
    }
}
