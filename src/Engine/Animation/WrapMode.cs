namespace Engine.Animation;

/// <summary>How a curve continues outside its first and last key.</summary>
public enum WrapMode
{
    Clamp,
    Loop,
    PingPong,
}
