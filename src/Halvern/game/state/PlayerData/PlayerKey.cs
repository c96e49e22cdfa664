using Engine.Storage;

namespace Halvern.AppManagers;

/// <summary>One stored key of the player data: its name, which is its property's, and what it takes part in.</summary>
internal abstract class PlayerKey
{
    private readonly KeyUse _use;

    protected PlayerKey(string name, KeyUse use)
    {
        Name = name;
        _use = use;
    }

    public string Name { get; }

    public bool SaveOnChange => (_use & KeyUse.Saved) != 0;

    public bool InCloud => (_use & KeyUse.Cloud) != 0;

    public bool AfterRecords => (_use & KeyUse.AfterRecords) != 0;

    /// <summary>Reads the key (or its default) into the player data's property and writes the property's changes back.</summary>
    public abstract void Bind(MData data, KeyDefaults defaults);

    /// <summary>Copies the property's value into the key's member of the cloud copy.</summary>
    public abstract void Export(MData data, CloudSaveData cloud);

    /// <summary>Writes the key's member of the cloud copy into stored settings, when the copy has it.</summary>
    public abstract void Import(CloudSaveData cloud, SettingsStore store);
}
