using Orlick.Modules.Data;

namespace Halvern;

/// <summary>An area's entry in its continent's record; its state is derived from these, never stored.</summary>
public sealed class AreaSaveData
{
    public bool Unlocked;

    /// <summary>How many areas had been unlocked on the continent when this one was.</summary>
    public int UnlockedAtLevel;

    [StoredField]
    private string _unlockedDateString = string.Empty;

    private DateTime _unlockedDate = DateTime.MinValue;

    /// <summary>Start of the unlock timer; the minimum date when there is none.</summary>
    public DateTime UnlockedDate
    {
        get
        {
            if (string.IsNullOrEmpty(_unlockedDateString))
            {
                return DateTime.MinValue;
            }

            if (_unlockedDate == DateTime.MinValue && !RecordDates.TryParse(_unlockedDateString, out _unlockedDate))
            {
                _unlockedDateString = string.Empty;
            }

            return _unlockedDate;
        }

        set
        {
            _unlockedDateString = value == DateTime.MinValue ? string.Empty : RecordDates.ToText(value);
            _unlockedDate = value;
        }
    }
}
