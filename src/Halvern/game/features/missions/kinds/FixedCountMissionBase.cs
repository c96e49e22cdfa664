/*
 * Runs missions that advance by one per event and finish at a configured count. CreateHandler
 * resolves the missions hub, asks the subclass for its event stream through GetProgressObservable
 * and passes that to CountingHandler. The handler resumes from the count stored under the caller's
 * key, and each event raises, stores and shows it. Reaching the target drops the subscription. The
 * description and the progress bar depend on whether the target is exactly one.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using Engine.Localization;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Configs;

/// <summary>A mission that counts events of the missions hub up to a target; the stored value is the count.</summary>
public abstract class FixedCountMissionBase : MissionBase
{
    [JsonInclude]
    internal int _targetCount = 1;

    [JsonInclude]
    internal string _singleCountDescription = string.Empty;

    /// <summary>
    /// A nonempty term here takes precedence over the plain single-count text.
    /// </summary>
    [JsonInclude]
    internal string _singleCountDescriptionLoc = string.Empty;

    [JsonInclude]
    internal string _multipleCountDescriptionPart1 = string.Empty;

    [JsonInclude]
    internal string _multipleCountDescriptionPart2 = string.Empty;

    [JsonInclude]
    internal string _multipleCountDescriptionPartLoc = string.Empty;

    public int TargetCount => _targetCount;

    public bool IsSingleCount => _targetCount == 1;

    /// <summary>The events this kind counts, one element per counted event.</summary>
    public abstract Observable<Unit> GetProgressObservable(MMissions missions);

    public override string GetDescription()
    {
        if (IsSingleCount)
        {
            return _singleCountDescriptionLoc.Length == 0 ? _singleCountDescription : new LocalizedTerm(_singleCountDescriptionLoc).Text;
        }

        var target = Number(_targetCount);
        // Plain parts "Build" and "roads" with target 5 read "Build 5 roads"; a localised term
        // gets the number in place of "{number}".
        return _multipleCountDescriptionPartLoc.Length == 0
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", _multipleCountDescriptionPart1, target, _multipleCountDescriptionPart2)
            : Localized(_multipleCountDescriptionPartLoc, target);
    }

    /// <summary>
    /// A target of 1 has no intermediate step to draw, so it gets no bar.
    /// </summary>
    public override bool HasProgressBar() => _targetCount > 1;

    public override MissionHandler CreateHandler(string prefsKey)
    {
        var missions = Managers.Resolve<MMissions>();
        if (missions == null)
        {
            Log.Error($"[{GetType().Name}]: MMissions is not available; {AssetName} counts nothing");
        }

        // Without the hub an empty stream still yields a handler that shows the stored progress,
        // though it never advances.
        return CountingHandler(prefsKey, missions == null ? Observable.Empty<Unit>() : GetProgressObservable(missions));
    }

    /// <summary>The localised single or multiple term with "{number1}" and "{number2}" replaced.</summary>
    protected string TwoNumbersDescription(int number1, int number2) =>
        new LocalizedTerm(IsSingleCount ? _singleCountDescriptionLoc : _multipleCountDescriptionPartLoc).Text
            .Replace("{number1}", Number(number1), StringComparison.Ordinal)
            .Replace("{number2}", Number(number2), StringComparison.Ordinal);

    /// <summary>A handler at the stored count that counts each of <paramref name="events"/> until the target.</summary>
    protected MissionHandler CountingHandler(string prefsKey, Observable<Unit> events)
    {
        var store = GameHost.Require.Settings;
        var handler = new MissionHandler();
        var count = store.GetInt(prefsKey);
        Show(handler, count);
        // A mission already at its target returns without subscribing, so later events cannot push
        // the stored count further.
        if (handler.IsCompleted.Value)
        {
            return handler;
        }

        events.Subscribe(_ =>
        {
            count++;
            // The count is stored before Show, so anything reacting to IsCompleted already finds
            // the new value in settings.
            store.SetInt(prefsKey, count);
            Show(handler, count);
            if (handler.IsCompleted.Value)
            {
                // Clearing from inside the callback ends this subscription; with target 5 and 4
                // stored, a single event completes the mission and stops counting.
                handler.ActiveDisposables.Clear();
            }
        }).AddTo(handler.ActiveDisposables);
        return handler;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void Show(MissionHandler handler, int count)
    {
        // The floor of 1 keeps the division below defined when the configured target is zero or
        // negative.
        var target = Math.Max(1, _targetCount);
        handler.Progress.Value = Math.Clamp(count / (float)target, 0f, 1f);
        handler.ProgressText.SetFraction(count, target);
        handler.IsCompleted.Value = count >= _targetCount;
    }
}
