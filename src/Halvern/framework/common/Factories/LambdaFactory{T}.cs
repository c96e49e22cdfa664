namespace Velmor.Common.Factories;

/// <summary>Creates by calling its function, anew each time.</summary>
public class LambdaFactory<T> : IFactory<T>
{
    private readonly Func<T> _factory;

    public LambdaFactory(Func<T> factory) => _factory = factory ?? throw new ArgumentNullException(nameof(factory));

    public virtual T Create() => _factory();
}
