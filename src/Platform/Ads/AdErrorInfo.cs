namespace VoxelVolley.Platform.Ads;

/// <summary>Why a load or a show failed: the mediation service's error code and message.</summary>
public sealed record AdErrorInfo(int Code, string Message);
