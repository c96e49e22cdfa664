namespace Velmor.Common.Templates;

/// <summary>One shared instance of <typeparamref name="T"/>, exposed as a <typeparamref name="V"/> (for example through its interface).</summary>
public abstract class InstanceTemplate<T, V>
    where T : V, new()
{
    public static readonly V Instance = new T();

    protected InstanceTemplate()
    {
    }
}
