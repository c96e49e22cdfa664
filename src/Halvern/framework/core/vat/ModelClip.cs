using Engine.Scenes;

namespace Tollbrook.Utilities;

/// <summary>An animation of a model: poses the model's object at any time of the clip.</summary>
public abstract class ModelClip
{
    protected ModelClip(string name, float length)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Poses <paramref name="target"/> (and its children) as the clip has it at <paramref name="time"/>.</summary>
    public abstract void Sample(SceneObject target, float time);

    public override string ToString() => Name;
}
