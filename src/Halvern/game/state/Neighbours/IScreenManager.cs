namespace Halvern.AppManagers;

/// <summary>What the economy asks of the screens until the counters panel is built.</summary>
public interface IScreenManager
{
    /// <summary>Whether the counters panel exists, the target of the key icons.</summary>
    bool HasCountersPanel { get; }
}
