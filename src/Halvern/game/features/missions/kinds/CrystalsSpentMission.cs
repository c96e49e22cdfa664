/*
 * Tracks spending by watching the crystal balance and adding up its falls. The handler starts from
 * the stored amount, and if the target is not yet met it subscribes to the balance. Each fall is
 * stored, shown and checked for completion, which ends the subscription.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Configs;

/// <summary>Counts crystals spent, never past the target; the stored value is the crystals counted.</summary>
public sealed class CrystalsSpentMission : PartsDescribedMissionBase
{
    [JsonInclude]
    internal int _crystalsToSpend = 20;

    /// <summary>The crystals to spend, at least 1.</summary>
    public int TargetCrystals => _crystalsToSpend < 2 ? 1 : _crystalsToSpend;

    public override MissionType Type => MissionType.CrystalsSpent;

    public override string GetDescription() => DescriptionWith(TargetCrystals.ToString(CultureInfo.InvariantCulture));

    public override bool HasProgressBar() => true;

    public override MissionHandler CreateHandler(string prefsKey)
    {
        var store = GameHost.Require.Settings;
        var target = TargetCrystals;
        var spent = store.GetInt(prefsKey);
        var handler = new MissionHandler();
        Show(handler, spent, target);
        var data = Managers.Resolve<MData>();
        if (handler.IsCompleted.Value || data == null)
        {
            return handler;
        }

        // The baseline is the balance when the handler is made, so earlier spending is not
        // counted.
        var last = data.Crystals.Value;
        data.Crystals.Subscribe(value =>
        {
            var delta = (long)last - value;
            // The baseline moves on gains too: 50 to 80 to 70 counts 10 spent.
            last = value;
            if (delta <= 0)
            {
                return;
            }

            // The sum is capped before the cast back to int; 15 spent plus a fall of 10 with
            // target 20 stores 20.
            spent = (int)Math.Min(spent + delta, target);
            store.SetInt(prefsKey, spent);
            Show(handler, spent, target);
            if (handler.IsCompleted.Value)
            {
                handler.ActiveDisposables.Clear();
            }
        }).AddTo(handler.ActiveDisposables);
        return handler;
    }

    private static void Show(MissionHandler handler, int spent, int target)
    {
        handler.Progress.Value = Math.Clamp(spent / (float)target, 0f, 1f);
        handler.ProgressText.SetFraction(spent, target);
        handler.IsCompleted.Value = spent >= target;
    }
}
