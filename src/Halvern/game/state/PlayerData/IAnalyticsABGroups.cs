namespace Halvern;

/// <summary>What the player data tells the analytics of the player's A/B test group.</summary>
public interface IAnalyticsABGroups
{
    /// <summary>The group name the analytics attach to their reports.</summary>
    void SetRemoteConfigABGroup(string abGroupName);

    /// <summary>Reports that the player joined the group.</summary>
    void RemoteConfigABGroupAdd(string abGroupName);

    /// <summary>Reports that the player left the group.</summary>
    void RemoteConfigABGroupRemove(string abGroupName);
}
