namespace Halvern.Configs;

/// <summary>The camera's asset; its values live on the camera itself.</summary>
public sealed class CameraConfig : ConfigAsset
{
}
