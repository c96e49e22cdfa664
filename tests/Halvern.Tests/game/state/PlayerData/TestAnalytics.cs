/*
 * Records A/B group calls so that tests can check them: setting a group overwrites Group, while
 * adds and removes append to Reports in call order.
 */
namespace Halvern.Tests.Game.State.PlayerData;

internal sealed class TestAnalytics : IAnalyticsABGroups
{
    public string Group { get; private set; } = "(unset)";

    public List<string> Reports { get; } = new();

    public void SetRemoteConfigABGroup(string abGroupName) => Group = abGroupName;

    public void RemoteConfigABGroupAdd(string abGroupName) => Reports.Add("add " + abGroupName);

    public void RemoteConfigABGroupRemove(string abGroupName) => Reports.Add("remove " + abGroupName);
}
