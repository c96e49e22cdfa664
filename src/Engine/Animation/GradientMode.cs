namespace Engine.Animation;

public enum GradientMode
{
    /// <summary>Colours blend between keys.</summary>
    Blend,

    /// <summary>Each key's colour holds until the next key.</summary>
    Fixed,
}
