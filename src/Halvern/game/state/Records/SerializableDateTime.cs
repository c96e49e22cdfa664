using Orlick.Modules.Data;

namespace Halvern;

/// <summary>
/// A date field of a stored record, kept as the decimal text of its stored form; the empty text is
/// the minimum date. The parsed date is cached on first read.
/// </summary>
public struct SerializableDateTime
{
    [StoredField]
    private string _serializedDate;

    private DateTime _cachedValue;

    /// <summary>The minimum date, stored as the empty text.</summary>
    public SerializableDateTime()
    {
        _serializedDate = string.Empty;
        _cachedValue = DateTime.MinValue;
    }

    public SerializableDateTime(DateTime value)
    {
        _serializedDate = string.Empty;
        _cachedValue = DateTime.MinValue;
        Value = value;
    }

    public DateTime Value
    {
        get
        {
            if (string.IsNullOrEmpty(_serializedDate))
            {
                return DateTime.MinValue;
            }

            if (_cachedValue != DateTime.MinValue)
            {
                return _cachedValue;
            }

            if (!RecordDates.TryParse(_serializedDate, out _cachedValue))
            {
                // Read as no date from now on, and stored so at the next save.
                _serializedDate = string.Empty;
            }

            return _cachedValue;
        }

        set
        {
            _serializedDate = value == DateTime.MinValue ? string.Empty : RecordDates.ToText(value);
            _cachedValue = value;
        }
    }

    public static implicit operator SerializableDateTime(DateTime value) => new(value);

    public static implicit operator DateTime(SerializableDateTime value) => value.Value;
}
