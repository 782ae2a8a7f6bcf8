using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.Backend;

/// <summary>A live-ops flag client whose flags, cache, failures and answer time a test sets.</summary>
internal sealed class FakeLiveOpsClient : ILiveOpsFlagClient
{
    public List<LiveOpsFlag> Flags { get; set; } = new();

    public bool IsInitialized { get; set; } = true;

    public IReadOnlyList<LiveOpsFlag>? CachedFlags { get; set; }

    /// <summary>Fetches still to fail before one succeeds.</summary>
    public int FailuresLeft { get; set; }

    /// <summary>When set, a fetch answers only once this completes.</summary>
    public TaskCompletionSource? Gate { get; set; }

    public int FetchCount { get; private set; }

    public int StoreCount { get; private set; }

    public static FakeLiveOpsClient With(params (string Name, string? Value)[] flags) =>
        new() { Flags = flags.Select(f => new LiveOpsFlag(f.Name, f.Value)).ToList() };

    public async Task<IReadOnlyList<LiveOpsFlag>> FetchFlagsAsync(CancellationToken cancellationToken = default)
    {
        FetchCount++;
        if (Gate is { } gate) await gate.Task;
        if (FailuresLeft > 0)
        {
            FailuresLeft--;
            throw new LiveOpsResponseException(503, "unavailable");
        }

        return Flags.ToArray();
    }

    public void StoreState() => StoreCount++;
}
