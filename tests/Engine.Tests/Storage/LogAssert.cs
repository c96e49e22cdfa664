namespace Engine.Tests.Storage;

internal static class LogAssert
{
    /// <summary>The host logged exactly <paramref name="message"/> at <paramref name="level"/>.</summary>
    public static void Logged(GameHost host, LogLevel level, string message) =>
        Assert.Contains(host.Logs!.Entries, e => e.Level == level && e.Message == message);
}
