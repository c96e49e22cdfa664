using System.Buffers.Binary;
using System.Text;

namespace Engine.Device;

/// <summary>
/// Stands in for a boot count with Linux's boot identifier, a random text the kernel draws at every
/// boot: the number is a hash of it, so it differs after each reboot and stays put until the next.
/// </summary>
public sealed class SystemBootSession : IBootSession
{
    private const string BootIdPath = "/proc/sys/kernel/random/boot_id";

    public int ReadBootCount()
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("This system offers no boot identifier.");
        }

        return FromBootId(File.ReadAllText(BootIdPath));
    }

    /// <summary>A positive number from a boot identifier's text.</summary>
    internal static int FromBootId(string bootId)
    {
        var text = bootId.Trim();
        if (text.Length == 0)
        {
            throw new InvalidDataException("The boot identifier is empty.");
        }

        Span<byte> hash = stackalloc byte[Sha256.HashSizeInBytes];
        Sha256.HashData(Encoding.UTF8.GetBytes(text), hash);
        var number = BinaryPrimitives.ReadInt32LittleEndian(hash) & int.MaxValue;
        return number == 0 ? 1 : number;
    }
}
