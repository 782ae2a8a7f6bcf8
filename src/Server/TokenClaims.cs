namespace VoxelVolley.Server;

/// <summary>What a signed token says: whose it is, what it is for, and until when.</summary>
public sealed record TokenClaims(string TokenId, string UserId, string Username, string Audience, long ExpiresAt, long IssuedAt, IReadOnlyDictionary<string, string> Vars);
