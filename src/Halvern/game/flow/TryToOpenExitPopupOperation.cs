using Orlick.Core.OperationsCore;

namespace Halvern.AppOperations;

/// <summary>The back key's request for the exit popup. The game has no exit popup yet, so the request is only logged.</summary>
public sealed class TryToOpenExitPopupOperation : OperationBase
{
    public override Task Run()
    {
        Log("The game has no exit popup yet; the back key does nothing");
        return Task.CompletedTask;
    }
}
