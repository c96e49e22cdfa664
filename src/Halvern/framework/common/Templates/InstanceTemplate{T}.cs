namespace Velmor.Common.Templates;

/// <summary>One shared instance of <typeparamref name="T"/> for the life of the process: derive a class from this of itself.</summary>
public abstract class InstanceTemplate<T>
    where T : new()
{
    public static readonly T Instance = new();

    protected InstanceTemplate()
    {
    }
}
