using System.Globalization;
using System.Reflection;
using System.Text;

namespace Engine.Device;

/// <summary>
/// What the game asks of the device: the application's identity and version, where its data lives,
/// screen and frame settings, clocks, locale, the network, and opening web pages.
/// </summary>
public sealed class DeviceInfo
{
    public const string Identifier = "com.velmor.dunmarsh";
    public const string CompanyName = "Velmor";
    public const string ProductName = "Dunmarsh";

    private readonly GameHost _host;
    private readonly DevicePlatform _platform;
    private int _targetFrameRate = 60;

    internal DeviceInfo(GameHost host, DevicePlatform platform)
    {
        _host = host;
        _platform = platform;
        ApplicationVersion = ReadApplicationVersion();
        UniqueIdentifier = HashUniqueIdentifier(platform.MachineId.Read());
        InstallTimeMilliseconds = InstallStamp.ReadOrCreate(host.DataDirectory, platform.Clock);
    }

    /// <summary>The version of this build, without build metadata ("0.1.0", not "0.1.0+3f2c…").</summary>
    public string ApplicationVersion { get; }

    public string DataPath => _host.DataDirectory;

    public bool IsDebugBuild => _platform.IsDebugBuild;

    /// <summary>Frames per second the back end aims for; 0 or less leaves the rate to the back end.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = Math.Max(0, value);
    }

    /// <summary>Whether the game keeps running while its window is in the background.</summary>
    public bool RunInBackground { get; set; }

    public int ScreenWidth => _host.ScreenWidth;

    public int ScreenHeight => _host.ScreenHeight;

    /// <summary>The part of the screen free of notches and rounded corners, when set; else the whole screen.</summary>
    public Rect? SafeAreaOverride { get; set; }

    /// <summary>The safe area in screen pixels, always inside the screen.</summary>
    public Rect SafeArea
    {
        get
        {
            var screen = new Rect(0, 0, ScreenWidth, ScreenHeight);
            if (SafeAreaOverride is not { } area)
            {
                return screen;
            }

            var minX = Math.Clamp(area.X, 0, screen.Width);
            var minY = Math.Clamp(area.Y, 0, screen.Height);
            var maxX = Math.Clamp(area.XMax, minX, screen.Width);
            var maxY = Math.Clamp(area.YMax, minY, screen.Height);
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>A stable per-device text: a hash of the machine id and the application identifier.</summary>
    public string UniqueIdentifier { get; }

    /// <summary>The device's wall clock and the process's monotonic timer.</summary>
    public TimeProvider Clock => _platform.Clock;

    public IBootClock BootClock => _platform.BootClock;

    public IBootSession BootSession => _platform.BootSession;

    /// <summary>When the game first ran with this data directory, in milliseconds since 1970 (UTC).</summary>
    public long InstallTimeMilliseconds { get; }

    public CultureInfo Culture => _platform.Culture;

    /// <summary>The locale's name, such as "pt-PT"; empty for the invariant locale.</summary>
    public string Locale => Culture.Name;

    /// <summary>The locale's two-letter language code, such as "pt"; empty for the invariant locale.</summary>
    public string Language => Culture.Name.Length == 0 ? string.Empty : Culture.TwoLetterISOLanguageName;

    /// <summary>The locale's two-letter region code, such as "PT"; empty when the locale names no region.</summary>
    public string Region
    {
        get
        {
            var culture = Culture;
            if (culture.Name.Length == 0 || culture.IsNeutralCulture)
            {
                return string.Empty;
            }

            try
            {
                return new RegionInfo(culture.Name).TwoLetterISORegionName;
            }
            catch (ArgumentException)
            {
                return string.Empty;
            }
        }
    }

    /// <summary>When set, the internet counts as reachable (true) or not (false) whatever the network says.</summary>
    public bool? ForcedInternetReachability { get; set; }

    public bool IsInternetReachable => ForcedInternetReachability ?? _platform.Network.IsInternetReachable;

    /// <summary>
    /// Opens an absolute http or https address in the browser. Anything else is refused with a log
    /// line; answers whether the browser was asked.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
            || address.Host.Length == 0)
        {
            Log.Warning($"[Device] Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }

        try
        {
            _platform.UrlLauncher.Open(address);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[Device] Could not open \"{address.AbsoluteUri}\": {e.Message}");
            return false;
        }
    }

    /// <summary>Ends the game: behaviours hear of it, the settings are saved and the back end stops.</summary>
    public void Quit() => _host.Quit();

    private static string ReadApplicationVersion()
    {
        var assembly = typeof(DeviceInfo).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0";
        var metadata = version.IndexOf('+', StringComparison.Ordinal);
        return metadata < 0 ? version : version[..metadata];
    }

    private static string HashUniqueIdentifier(string machineId)
    {
        Span<byte> hash = stackalloc byte[Sha256.HashSizeInBytes];
        Sha256.HashData(Encoding.UTF8.GetBytes(machineId + "\n" + Identifier), hash);
        return Convert.ToHexStringLower(hash[..16]);
    }
}
