using Orlick.Core.OperationsCore;

namespace Halvern.AppOperations;

/// <summary>The continents button's request for the continent selection. The game has no selection screen yet, so the request is only logged.</summary>
public sealed class OpenContinentSelectionModeOperation : OperationBase
{
    public override Task Run()
    {
        Log("The game has no continent selection screen yet; the continents button does nothing");
        return Task.CompletedTask;
    }
}
