using System.Globalization;
using Engine;
using Engine.Storage;
using Orlick.Core.ManagersCore;
using R3;

namespace Orlick.Modules.Data;

/// <summary>
/// A manager over the stored settings: typed reads and writes, one encoding per kind of value, and
/// bindings that keep a reactive property and its key equal while the manager lives. Writes stay in
/// memory until <see cref="SaveData"/>.
/// </summary>
public abstract class DataManager<T> : Manager<T>
    where T : DataManager<T>
{
    private const string AbsentDate = "-1";

    private static SettingsStore Store => GameHost.Require.Settings;

    private static TimeZoneInfo Zone => GameHost.Require.Device.Clock.LocalTimeZone;

    /// <summary>Deletes every stored key of the application.</summary>
    public void ResetData() => Store.DeleteAll();

    /// <summary>Writes the stored settings to disk.</summary>
    public void SaveData() => Store.Save();

    protected int GetIntFromPrefs(string prefKey, int noKeyValue = 0) => Store.GetInt(prefKey, noKeyValue);

    protected float GetFloatFromPrefs(string prefKey, float noKeyValue = 0) => Store.GetFloat(prefKey, noKeyValue);

    protected bool GetBoolFromPrefs(string prefKey, bool noKeyValue = false) =>
        Store.HasKey(prefKey) ? Store.GetInt(prefKey) != 0 : noKeyValue;

    protected string GetStringFromPrefs(string prefKey, string noKeyResult = "") => Store.GetString(prefKey, noKeyResult);

    protected DateTime GetDateTimeFromPrefs(string prefKey, DateTime noKeyValue)
    {
        var text = Store.GetString(prefKey, AbsentDate);
        if (text == AbsentDate)
        {
            return noKeyValue;
        }

        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var data)
            && BinaryDate.TryDecode(data, Zone, out var value))
        {
            return value;
        }

        Engine.Log.Error($"[DataManager]: couldn't read a date from key \"{Engine.Log.Clip(prefKey)}\": \"{Engine.Log.Clip(text)}\"");
        return noKeyValue;
    }

    protected TE GetEnumFromPrefs<TE>(string prefKey, TE noKeyValue)
        where TE : struct, Enum =>
        Store.HasKey(prefKey) ? IntToEnum<TE>(Store.GetInt(prefKey)) : noKeyValue;

    protected TR? GetSerializedFromPrefs<TR>(string prefKey, TR? noKeyResult = null)
        where TR : class
    {
        if (!Store.HasKey(prefKey))
        {
            return noKeyResult;
        }

        var record = RecordJson.Deserialize<TR>(Store.GetString(prefKey));
        if (record != null)
        {
            return record;
        }

        Engine.Log.Error($"[DataManager]: couldn't get correct data for serializable from key \"{Engine.Log.Clip(prefKey)}\"");
        return noKeyResult;
    }

    protected void SetIntToPrefs(string prefKey, int setValue) => Store.SetInt(prefKey, setValue);

    protected void SetFloatToPrefs(string prefKey, float setValue) => Store.SetFloat(prefKey, setValue);

    protected void SetStringToPrefs(string prefKey, string setValue) => Store.SetString(prefKey, setValue);

    protected void SetBoolToPrefs(string prefKey, bool setValue) => Store.SetInt(prefKey, setValue ? 1 : 0);

    protected void SetDateTimeToPrefs(string prefKey, DateTime setValue) =>
        Store.SetString(prefKey, BinaryDate.Encode(setValue, Zone).ToString(CultureInfo.InvariantCulture));

    protected void SetEnumToPrefs<TE>(string prefKey, TE setValue)
        where TE : struct, Enum => Store.SetInt(prefKey, Convert.ToInt32(setValue, CultureInfo.InvariantCulture));

    protected void SetSerializableToPrefs<TR>(string prefKey, TR setValue) => Store.SetString(prefKey, RecordJson.Serialize(setValue));

    protected void BindIntRP(ReactiveProperty<int> reactiveProperty, string prefKey, int noKeyValue = 0, bool saveOnChange = false) =>
        Bind(reactiveProperty, prefKey, GetIntFromPrefs(prefKey, noKeyValue), SetIntToPrefs, saveOnChange);

    protected void BindFloatRP(ReactiveProperty<float> reactiveProperty, string prefKey, float noKeyValue = 0, bool saveOnChange = false) =>
        Bind(reactiveProperty, prefKey, GetFloatFromPrefs(prefKey, noKeyValue), SetFloatToPrefs, saveOnChange);

    protected void BindBoolRP(ReactiveProperty<bool> reactiveProperty, string prefKey, bool noKeyValue = false, bool saveOnChange = false) =>
        Bind(reactiveProperty, prefKey, GetBoolFromPrefs(prefKey, noKeyValue), SetBoolToPrefs, saveOnChange);

    protected void BindStringRP(ReactiveProperty<string> reactiveProperty, string prefKey, string noKeyValue = "", bool saveOnChange = false) =>
        Bind(reactiveProperty, prefKey, GetStringFromPrefs(prefKey, noKeyValue), SetStringToPrefs, saveOnChange);

    protected void BindDateTimeRP(ReactiveProperty<DateTime> reactiveProperty, string prefKey, DateTime noKeyValue, bool saveOnChange = false) =>
        Bind(reactiveProperty, prefKey, GetDateTimeFromPrefs(prefKey, noKeyValue), SetDateTimeToPrefs, saveOnChange);

    protected void BindEnumRP<TE>(ReactiveProperty<TE> reactiveProperty, string prefKey, TE noKeyValue, bool saveOnChange = false)
        where TE : struct, Enum =>
        Bind(reactiveProperty, prefKey, GetEnumFromPrefs(prefKey, noKeyValue), SetEnumToPrefs, saveOnChange);

    private static TE IntToEnum<TE>(int value)
        where TE : struct, Enum => (TE)Enum.ToObject(typeof(TE), value);

    /// <summary>Reads the key into the property, then writes every value the property holds (its current one first).</summary>
    private void Bind<TV>(ReactiveProperty<TV> property, string prefKey, TV stored, Action<string, TV> write, bool saveOnChange)
    {
        ArgumentNullException.ThrowIfNull(property);
        property.Value = stored;
        property.Subscribe(value =>
        {
            write(prefKey, value);
            if (saveOnChange)
            {
                SaveData();
            }
        }).AddTo(LifetimeDisposables);
    }
}
