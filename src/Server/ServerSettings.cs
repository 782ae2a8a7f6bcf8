namespace VoxelVolley.Server;

/// <summary>How one server runs: where it listens, where it keeps its data, and how long its sessions last.</summary>
public sealed record ServerSettings
{
    /// <summary>The loopback port to listen on; 0 lets the system choose one (the server prints it).</summary>
    public int Port { get; init; } = 7350;

    /// <summary>The folder holding the database, the keys and the log.</summary>
    public required string DataFolder { get; init; }

    /// <summary>How long a session token is good for.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(2);

    /// <summary>How long a refresh token is good for.</summary>
    public TimeSpan RefreshLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>Whether request lines also go to the console (the file log always gets them).</summary>
    public bool LogToConsole { get; init; } = true;
}
