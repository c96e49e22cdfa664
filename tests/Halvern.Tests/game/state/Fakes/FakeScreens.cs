using Halvern.AppManagers;

namespace Halvern.Tests.Game.State;

/// <summary>Whether the counters panel exists, as the test sets it.</summary>
internal sealed class FakeScreens : IScreenManager
{
    public bool HasCountersPanel { get; set; }
}
