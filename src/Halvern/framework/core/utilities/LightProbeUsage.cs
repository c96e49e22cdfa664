namespace Orlick.Utilities;

/// <summary>How instanced copies are lit by probes. Kept with the draw settings; this renderer has no light probes.</summary>
public enum LightProbeUsage
{
    Off = 0,
    BlendProbes = 1,
    UseProxyVolume = 2,
    CustomProvided = 4,
}
