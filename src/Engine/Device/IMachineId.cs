namespace Engine.Device;

/// <summary>The identity of this machine, stable across reboots and reinstalls of the game.</summary>
public interface IMachineId
{
    string Read();
}
