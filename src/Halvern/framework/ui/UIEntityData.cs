using Engine.Scenes;

namespace Orlick.Core.UI;

/// <summary>One screen of the configuration: its template and whether it is created during start-up.</summary>
public sealed class UIEntityData
{
    public SceneTemplate? Template;

    public bool LoadAtStartUp;
}
