namespace Engine.Services.Debug;

/// <summary>The debug panel without a screen, for tests: options are found by name and pressed or set from code.</summary>
public sealed class FakeDebugPanel : DebugPanelBase
{
    /// <summary>Presses the button of an action; answers whether there is one of that name.</summary>
    public bool Press(string name)
    {
        if (Find(name) is not { Kind: DebugOptionKind.Action } option)
        {
            return false;
        }

        option.Run();
        return true;
    }
}
