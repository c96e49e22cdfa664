namespace Engine.Storage;

/// <summary>The kinds of value a setting holds; the numbers are stored in the settings file.</summary>
internal enum SettingKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
