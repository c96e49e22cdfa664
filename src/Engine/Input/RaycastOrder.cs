namespace Engine.Input;

/// <summary>Orders of the engine's raycasters: UI first, then world objects.</summary>
public static class RaycastOrder
{
    public const int Ui = 0;

    public const int World = 100;
}
