namespace Halvern.AppManagers;

/// <summary>An ad that counted as shown: its kind and the real seconds from the show request to its end (0 when none was shown).</summary>
public readonly record struct ShowedAdData(AdType Type, float Duration);
