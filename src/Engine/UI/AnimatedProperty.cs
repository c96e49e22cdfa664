using System.Text.Json.Serialization;

namespace Engine.UI;

/// <summary>What an animator track drives on its target object (written by name in authored data).</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AnimatedProperty>))]
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>Rotation about the z axis, degrees.</summary>
    Rotation,

    /// <summary>The opacity of the target's canvas group, or else of its first graphic.</summary>
    Alpha,
}
