namespace Engine.Device;

/// <summary>Opens a web address in the user's browser.</summary>
public interface IUrlLauncher
{
    /// <summary>Opens <paramref name="address"/> (already checked to be http or https); throws when it cannot.</summary>
    void Open(Uri address);
}
