using System.Text.Json.Serialization;
using Engine;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.Configs;

/// <summary>
/// A mission of money moving on the continent in one direction, its target scaled by the continent's
/// level when the handler is made. It stores the fraction done, which may pass 1 once complete.
/// </summary>
public abstract class MoneyMissionBase : PartsDescribedMissionBase
{
    /// <summary>The target the last handler made computed; the description shows it.</summary>
    [JsonIgnore]
    internal string _targetValueString = string.Empty;

    /// <summary>The target before the continent level scales it.</summary>
    protected abstract int RawAmount { get; }

    public override string GetDescription() => Localized(_descriptionLoc, _targetValueString);

    public override bool HasProgressBar() => true;

    public override MissionHandler CreateHandler(string prefsKey)
    {
        var handler = new MissionHandler();
        var meta = Managers.Resolve<MMeta>();
        if (meta == null)
        {
            Log.Error($"[{GetType().Name}]: MMeta is not available; {AssetName} counts nothing");
            return handler;
        }

        var target = meta.CalculateMoneyForCrystals(RawAmount);
        _targetValueString = UtilityCalculations.FormatDoubleShort(target);
        new Tracker(handler, prefsKey, target, _targetValueString, this).Follow(meta.CCMoneyRx);
        return handler;
    }

    /// <summary>How much of a change from <paramref name="last"/> to <paramref name="value"/> counts; a negative amount counts nothing.</summary>
    protected abstract double Counted(double last, double value);

    /// <summary>Follows the money; the done text is rewritten only when its short form changes, so steady earning allocates nothing.</summary>
    private sealed class Tracker
    {
        private const int TEXT_CAPACITY = 64;

        private readonly MissionHandler _handler;
        private readonly string _key;
        private readonly double _target;
        private readonly string _targetText;
        private readonly MoneyMissionBase _mission;
        private readonly char[] _doneText = new char[TEXT_CAPACITY];
        private double _done;
        private double _last;

        public Tracker(MissionHandler handler, string key, double target, string targetText, MoneyMissionBase mission)
        {
            _handler = handler;
            _key = key;
            _target = target;
            _targetText = targetText;
            _mission = mission;
            _done = GameHost.Require.Settings.GetFloat(key) * target;
            WriteDoneText();
        }

        public void Follow(ReactiveProperty<double> money)
        {
            _last = money.Value;
            money.Subscribe(this, static (value, t) => t.OnMoney(value)).AddTo(_handler.ActiveDisposables);
        }

        private void OnMoney(double value)
        {
            var delta = _mission.Counted(_last, value);
            _last = value;
            if (delta < 0)
            {
                return;
            }

            _done += delta;
            var fraction = (float)(_done / _target);
            GameHost.Require.Settings.SetFloat(_key, fraction);
            if (fraction >= 1f)
            {
                _handler.Progress.Value = 1f;
                _handler.ProgressText.SetFraction(_targetText, _targetText);
                _handler.IsCompleted.Value = true;
                _handler.ActiveDisposables.Clear();
                return;
            }

            _handler.Progress.Value = fraction;
            WriteDoneText();
        }

        private void WriteDoneText()
        {
            if (!_done.TryFormatShort(_doneText, out var written))
            {
                written = 0;
            }

            _handler.ProgressText.SetFraction(_doneText.AsSpan(0, written), _targetText);
        }
    }
}
