using Engine;
using Engine.Storage;
using Orlick.Core.ManagersCore;
using R3;

namespace Orlick.Modules.Data;

/// <summary>
/// A manager over the stored settings: typed reads and writes, one encoding per kind of value
/// (<see cref="StoredKinds"/>), and bindings that keep a reactive property and its key equal while the
/// manager lives. Writes stay in memory until <see cref="SaveData"/>.
/// </summary>
public abstract class DataManager<T> : Manager<T>
    where T : DataManager<T>
{
    /// <summary>Ends the key under which the last unreadable text of a record's key is kept.</summary>
    public const string UNREADABLE_KEY_SUFFIX = SettingsStore.UnreadableSuffix;

    private int _oneSaveDepth;
    private bool _savePending;

    private static SettingsStore Store => GameHost.Require.Settings;

    /// <summary>Deletes every stored key of the application.</summary>
    public void ResetData() => Store.DeleteAll();

    /// <summary>Writes the stored settings to disk; inside <see cref="SavingOnce"/>, once at its end.</summary>
    public void SaveData()
    {
        if (_oneSaveDepth > 0)
        {
            _savePending = true;
            return;
        }

        Store.Save();
    }

    /// <summary>
    /// Runs <paramref name="writes"/> with the saves they ask for made once, when they end (also when they
    /// throw): each save is a transaction that waits for the disk, and a first start binds dozens of keys
    /// that are saved on change.
    /// </summary>
    protected void SavingOnce(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        _oneSaveDepth++;
        try
        {
            writes();
        }
        finally
        {
            if (--_oneSaveDepth == 0 && _savePending)
            {
                _savePending = false;
                Store.Save();
            }
        }
    }

    protected int GetIntFromPrefs(string prefKey, int noKeyValue = 0) => StoredKinds.Int.Read(Store, prefKey, noKeyValue);

    protected float GetFloatFromPrefs(string prefKey, float noKeyValue = 0) => StoredKinds.Float.Read(Store, prefKey, noKeyValue);

    protected bool GetBoolFromPrefs(string prefKey, bool noKeyValue = false) => StoredKinds.Bool.Read(Store, prefKey, noKeyValue);

    protected string GetStringFromPrefs(string prefKey, string noKeyResult = "") => StoredKinds.Text.Read(Store, prefKey, noKeyResult);

    protected DateTime GetDateTimeFromPrefs(string prefKey, DateTime noKeyValue) => StoredKinds.Date.Read(Store, prefKey, noKeyValue);

    protected TE GetEnumFromPrefs<TE>(string prefKey, TE noKeyValue)
        where TE : struct, Enum => StoredKinds.Enum<TE>().Read(Store, prefKey, noKeyValue);

    /// <summary>
    /// The record stored under the key. A text that gives no record is kept under the key followed by
    /// <see cref="UNREADABLE_KEY_SUFFIX"/> (the newest per key) before anything is written over it.
    /// </summary>
    protected TR? GetSerializedFromPrefs<TR>(string prefKey, TR? noKeyResult = null)
        where TR : class
    {
        if (!Store.HasKey(prefKey))
        {
            return noKeyResult;
        }

        var text = Store.GetString(prefKey);
        var record = RecordJson.Deserialize<TR>(text);
        if (record != null)
        {
            return record;
        }

        Engine.Log.Error($"[DataManager]: couldn't get correct data for serializable from key \"{Engine.Log.Clip(prefKey)}\"");
        Store.KeepUnreadable(prefKey);
        return noKeyResult;
    }

    protected void SetIntToPrefs(string prefKey, int setValue) => StoredKinds.Int.Write(Store, prefKey, setValue);

    protected void SetFloatToPrefs(string prefKey, float setValue) => StoredKinds.Float.Write(Store, prefKey, setValue);

    protected void SetStringToPrefs(string prefKey, string setValue) => StoredKinds.Text.Write(Store, prefKey, setValue);

    protected void SetBoolToPrefs(string prefKey, bool setValue) => StoredKinds.Bool.Write(Store, prefKey, setValue);

    protected void SetDateTimeToPrefs(string prefKey, DateTime setValue) => StoredKinds.Date.Write(Store, prefKey, setValue);

    protected void SetEnumToPrefs<TE>(string prefKey, TE setValue)
        where TE : struct, Enum => StoredKinds.Enum<TE>().Write(Store, prefKey, setValue);

    protected void SetSerializableToPrefs<TR>(string prefKey, TR setValue) => Store.SetString(prefKey, RecordJson.Serialize(setValue));

    protected void BindIntRP(ReactiveProperty<int> reactiveProperty, string prefKey, int noKeyValue = 0, bool saveOnChange = false) =>
        Bind(reactiveProperty, prefKey, StoredKinds.Int, noKeyValue, saveOnChange);

    protected void BindFloatRP(ReactiveProperty<float> reactiveProperty, string prefKey, float noKeyValue = 0, bool saveOnChange = false) =>
        Bind(reactiveProperty, prefKey, StoredKinds.Float, noKeyValue, saveOnChange);

    protected void BindBoolRP(ReactiveProperty<bool> reactiveProperty, string prefKey, bool noKeyValue = false, bool saveOnChange = false) =>
        Bind(reactiveProperty, prefKey, StoredKinds.Bool, noKeyValue, saveOnChange);

    protected void BindStringRP(ReactiveProperty<string> reactiveProperty, string prefKey, string noKeyValue = "", bool saveOnChange = false) =>
        Bind(reactiveProperty, prefKey, StoredKinds.Text, noKeyValue, saveOnChange);

    protected void BindDateTimeRP(ReactiveProperty<DateTime> reactiveProperty, string prefKey, DateTime noKeyValue, bool saveOnChange = false) =>
        Bind(reactiveProperty, prefKey, StoredKinds.Date, noKeyValue, saveOnChange);

    protected void BindEnumRP<TE>(ReactiveProperty<TE> reactiveProperty, string prefKey, TE noKeyValue, bool saveOnChange = false)
        where TE : struct, Enum =>
        Bind(reactiveProperty, prefKey, StoredKinds.Enum<TE>(), noKeyValue, saveOnChange);

    /// <summary>Reads the key into the property, then writes every value the property holds (its current one first).</summary>
    protected internal void Bind<TV>(ReactiveProperty<TV> property, string prefKey, StoredKind<TV> kind, TV noKeyValue, bool saveOnChange)
    {
        ArgumentNullException.ThrowIfNull(property);
        ArgumentNullException.ThrowIfNull(kind);
        property.Value = kind.Read(Store, prefKey, noKeyValue);
        property.Subscribe(value =>
        {
            kind.Write(Store, prefKey, value);
            if (saveOnChange)
            {
                SaveData();
            }
        }).AddTo(LifetimeDisposables);
    }
}
