namespace VoxelVolley.Platform.Metagame;

/// <summary>What the game-server system keeps of the account between runs, so the profile shows before the first answer.</summary>
public sealed record CachedAccount(string UserId, string Username, string DisplayName, string AvatarUrl);
