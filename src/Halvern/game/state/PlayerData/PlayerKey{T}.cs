/*
 * Ties one stored key to its MData property and, for cloud keys, to a CloudSaveData field, both
 * found by reflection in the constructor, which throws on a mismatch. Export goes from property to
 * cloud field, but Import goes from cloud field to store and leaves the property alone, so an
 * imported value needs a later Bind to be read.
 */
using System.Reflection;
using Engine;
using Engine.Storage;
using Orlick.Modules.Data;
using R3;

namespace Halvern.AppManagers;

/// <summary>A stored key holding a <typeparamref name="T"/>, bound to the player data's property of the same name.</summary>
internal sealed class PlayerKey<T> : PlayerKey
{
    private readonly StoredKind<T> _kind;
    private readonly Func<KeyDefaults, T> _noKeyValue;
    private readonly Func<MData, ReactiveProperty<T>> _property;
    private readonly CloudForm<T>? _cloud;
    private readonly FieldInfo? _cloudMember;

    /// <param name="limit">Brings a stored value into the key's range; a value it changes is logged and replaced.</param>
    public PlayerKey(string name, StoredKind<T> kind, Func<KeyDefaults, T> noKeyValue, KeyUse use, CloudForm<T>? cloud, Func<T, T>? limit = null)
        : base(name, use)
    {
        _kind = limit == null ? kind : Limited(kind, limit);
        _noKeyValue = noKeyValue;
        var getter = typeof(MData).GetProperty(name)?.GetMethod;
        // Also catches a missing property, since a null getter gives a null type.
        if (getter?.ReturnType != typeof(ReactiveProperty<T>))
        {
            throw new InvalidOperationException($"The player data has no property {name} of {typeof(T).Name}.");
        }

        // An open delegate: the MData instance becomes its argument, so later reads need no
        // reflection.
        _property = getter.CreateDelegate<Func<MData, ReactiveProperty<T>>>();
        if (!InCloud)
        {
            return;
        }

        _cloud = cloud ?? throw new InvalidOperationException($"The key {name} has no form in the cloud copy.");
        _cloudMember = typeof(CloudSaveData).GetField(name + cloud.Suffix);
        // Exact equality matters because the form's import unboxes the field's value.
        if (_cloudMember?.FieldType != cloud.MemberType)
        {
            throw new InvalidOperationException($"The cloud copy has no member {name + cloud.Suffix} of {cloud.MemberType.Name}.");
        }
    }

    /// <summary>
    /// Only reading is limited; this wrapper writes nothing back itself.
    /// </summary>
    private static StoredKind<T> Limited(StoredKind<T> kind, Func<T, T> limit) => new(
        (store, key, noKeyValue) =>
        {
            var stored = kind.Read(store, key, noKeyValue);
            var value = limit(stored);
            if (!EqualityComparer<T>.Default.Equals(stored, value))
            {
                Log.Warning($"[MData]: the stored {key} {stored} is out of its range; {value} is used");
            }

            return value;
        },
        kind.Write);

    public override void Bind(MData data, KeyDefaults defaults) => data.Bind(_property(data), Name, _kind, _noKeyValue(defaults), SaveOnChange);

    public override void Export(MData data, CloudSaveData cloud)
    {
        // A non-null form implies that the constructor found the field.
        if (_cloud != null)
        {
            _cloudMember!.SetValue(cloud, _cloud.Export(_property(data).Value));
        }
    }

    public override void Import(CloudSaveData cloud, SettingsStore store)
    {
        // A member absent from the copy leaves the stored value untouched.
        if (_cloud != null && cloud.Has(_cloudMember!.Name))
        {
            _cloud.Import(store, Name, _cloudMember.GetValue(cloud)!);
        }
    }
}
