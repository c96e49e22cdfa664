using Engine.Scenes;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.State;

/// <summary>The achievements manager added to a scene that has the configuration, the player data and the missions hub, with the games-services manager it reports to.</summary>
internal static class AchievementsStage
{
    /// <summary>Adds both managers (the games services unless the scene has them) and steps until the achievements are registered.</summary>
    public static MAchievements Add(TestHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Managers.Resolve<MPlayServices>() == null)
        {
            new SceneObject("MPlayServices").AddComponent<MPlayServices>();
        }

        var achievements = new SceneObject("MAchievements").AddComponent<MAchievements>();
        host.RunUntil(() => Managers.Resolve<MAchievements>() != null, maxSeconds: 2);
        return achievements;
    }
}
