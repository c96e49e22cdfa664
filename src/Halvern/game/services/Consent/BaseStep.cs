namespace Pavlet.Steps;

/// <summary>One step of the consent flow: run only when it is ready to be done.</summary>
public abstract class BaseStep
{
    public abstract bool IsStepReadyToDo();

    /// <summary>Completes when the step is finished.</summary>
    public abstract Task DoStep();
}
