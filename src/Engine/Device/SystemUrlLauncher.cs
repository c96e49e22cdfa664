using System.Diagnostics;

namespace Engine.Device;

/// <summary>
/// Hands the address to the desktop's opener program as one argument, without a shell, so nothing in
/// the address is ever read as a command.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        using var process = Process.Start(CreateStartInfo(address));
    }

    internal static ProcessStartInfo CreateStartInfo(Uri address)
    {
        var info = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            info.FileName = "rundll32";
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            info.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }

        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
