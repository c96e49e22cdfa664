using Engine;

namespace Pavlet;

/// <summary>The platform the consent library reads; the desktop's unless a test sets another. A host's disposal puts it back.</summary>
public static class ConsentPlatform
{
    private static IConsentPlatform? _current;

    static ConsentPlatform() => GameHost.RegisterStaticReset(static () => _current = null);

    public static IConsentPlatform Current
    {
        get => _current ??= new DesktopConsentPlatform(GameHost.Require.Device);
        set => _current = value;
    }
}
