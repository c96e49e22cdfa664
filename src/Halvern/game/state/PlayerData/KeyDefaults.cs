namespace Halvern.AppManagers;

/// <summary>What the values of absent keys are computed from at a start: the configuration and the start's time.</summary>
internal readonly record struct KeyDefaults(MConfig Config, DateTime Now);
