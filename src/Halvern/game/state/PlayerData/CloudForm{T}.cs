using Engine.Storage;

namespace Halvern.AppManagers;

/// <summary>
/// How a key's value travels in the cloud copy: the member's name after the key's, the member's type,
/// the value as that member holds it, and the member written back into stored settings.
/// </summary>
internal sealed record CloudForm<T>(string Suffix, Type MemberType, Func<T, object> Export, Action<SettingsStore, string, object> Import);
