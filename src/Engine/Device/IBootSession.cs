namespace Engine.Device;

/// <summary>Tells boot sessions apart: a number that changes on every reboot.</summary>
public interface IBootSession
{
    /// <summary>A positive number fixed for this boot; throws when the system does not tell.</summary>
    int ReadBootCount();
}
