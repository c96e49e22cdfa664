using Halvern.Components;

namespace Halvern.AppOperations;

/// <summary>Which continent to play, and whether the camera flies to it.</summary>
public readonly record struct LaunchContinentGameplayOperationArgs(CContinent Continent, bool WithCameraFly);
