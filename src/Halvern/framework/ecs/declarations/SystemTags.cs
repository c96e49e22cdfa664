namespace Orlick.Core.ECS;

/// <summary>Tags by which systems are switched and awaited together.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class SystemTags : Attribute
{
    public SystemTags(params string[] tags) => Tags = tags ?? [];

    public IReadOnlyList<string> Tags { get; }
}
