namespace Engine.Device;

/// <summary>The machine id that systemd and D-Bus keep; the host name where neither exists.</summary>
public sealed class SystemMachineId : IMachineId
{
    private static readonly string[] Sources = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    public string Read()
    {
        foreach (var path in Sources)
        {
            try
            {
                var id = File.ReadAllText(path).Trim();
                if (id.Length > 0)
                {
                    return id;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next source.
            }
        }

        return Environment.MachineName;
    }
}
