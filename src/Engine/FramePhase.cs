namespace Engine;

/// <summary>Points of the frame where engine modules (event system, renderer, …) plug in.</summary>
public enum FramePhase
{
    /// <summary>After input events were applied, before physics: the event system runs here.</summary>
    Input,

    /// <summary>After the end of the frame: the back end draws here.</summary>
    Draw,
}
