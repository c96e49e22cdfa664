/*
 * Lets the data tests reach the bind, get and set operations that DataManager keeps from outside
 * callers. Each method only forwards its arguments, so conversion, storage and fallback are the
 * base class's work and a failing test points there.
 */
using Orlick.Modules.Data;
using R3;

namespace Halvern.Tests.Framework.Data;

/// <summary>A data manager that exposes its protected operations to the tests.</summary>
internal sealed class MProbeData : DataManager<MProbeData>
{
    public void BindInt(ReactiveProperty<int> p, string key, int dflt = 0, bool save = false) => BindIntRP(p, key, dflt, save);

    public void BindBool(ReactiveProperty<bool> p, string key, bool dflt = false) => BindBoolRP(p, key, dflt);

    public void BindDate(ReactiveProperty<DateTime> p, string key, DateTime dflt) => BindDateTimeRP(p, key, dflt);

    public void BindEnum(ReactiveProperty<DayOfWeek> p, string key, DayOfWeek dflt) => BindEnumRP(p, key, dflt);

    public void SetDate(string key, DateTime value) => SetDateTimeToPrefs(key, value);

    public DateTime GetDate(string key, DateTime dflt) => GetDateTimeFromPrefs(key, dflt);

    public bool GetBool(string key) => GetBoolFromPrefs(key);

    /// <summary>
    /// The fallback is Monday, whose value is 1, so a fallback can be told from a stored or default
    /// zero, which is Sunday.
    /// </summary>
    public DayOfWeek GetEnum(string key) => GetEnumFromPrefs(key, DayOfWeek.Monday);

    public void SetRecord<TR>(string key, TR record) => SetSerializableToPrefs(key, record);

    public TR? GetRecord<TR>(string key, TR? dflt = null)
        where TR : class => GetSerializedFromPrefs(key, dflt);
}
