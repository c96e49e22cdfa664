namespace Engine.UI;

/// <summary>How a content fitter sizes its object along one axis.</summary>
public enum FitMode
{
    /// <summary>Leave the size alone.</summary>
    None,

    MinSize,

    PreferredSize,
}
