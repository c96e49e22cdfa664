using Halvern.Configs;

namespace Halvern.UI;

/// <summary>An upgrade button's look for each of its states.</summary>
public sealed class StateColorsDictionary : SerializableDictionary<UpgradeButtonState, StateColors>
{
}
