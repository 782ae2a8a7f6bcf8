namespace VoxelVolley.Server;

/// <summary>What every group of routes works with: the database, the tokens and the gate that checks them, the install's keys and the settings.</summary>
public sealed record ServerContext(GameDatabase Database, SessionTokens Tokens, Gatekeeper Gate, ServerKeys Keys, ServerSettings Settings);
