using Halvern.Components;

namespace Halvern.AppOperations;

/// <summary>Which continent to play, and whether the camera flies to it.</summary>
public sealed record LaunchContinentGameplayOperationArgs(CContinent Continent, bool WithCameraFly);
