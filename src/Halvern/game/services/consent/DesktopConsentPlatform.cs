using Engine.Device;
using Engine.Services;

namespace Pavlet;

/// <summary>
/// The desktop: no API levels, the device's locale (the runtime reads it from the system, so "pt_PT.UTF-8"
/// is pt-PT), and the services' shared preferences.
/// </summary>
public sealed class DesktopConsentPlatform : IConsentPlatform
{
    private readonly DeviceInfo _device;

    public DesktopConsentPlatform(DeviceInfo device) => _device = device ?? throw new ArgumentNullException(nameof(device));

    public string? OperatingSystemDescription => null;

    public ConsentLocale? DefaultLocale() => _device.Locale.Length == 0 ? null : new ConsentLocale(_device.Language, _device.Region);

    public bool HasCurrentActivity => true;

    public ConsentLocale? ActivityLocale() => DefaultLocale();

    public string GetDefaultSharedPreferencesString(string key, string defaultValue) =>
        GameServices.Current.SharedPreferences.GetString(key, defaultValue);
}
