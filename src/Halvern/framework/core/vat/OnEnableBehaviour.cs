namespace Tollbrook.Utilities;

/// <summary>What a <see cref="VATOffsetSetter"/> does when it is enabled.</summary>
public enum OnEnableBehaviour
{
    None = 0,
    SetRandomOffset = 1,
    SetCurrentTime = 2,
}
