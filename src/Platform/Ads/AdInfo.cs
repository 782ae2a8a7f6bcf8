namespace VoxelVolley.Platform.Ads;

/// <summary>The mediation service's description of one ad, passed through to the game unchanged.</summary>
public sealed record AdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string CreativeIdentifier,
    double Revenue,
    long LatencyMillis);
