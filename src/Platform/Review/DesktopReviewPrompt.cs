using VoxelVolley.Engine;

namespace VoxelVolley.Platform.Review;

/// <summary>
/// The desktop's review prompt: a desktop has no marketplace with an in-app review card, so nothing opens. It logs
/// "review requested" the first time each level asks, as a marketplace lets the card show at most once for the
/// same moment, and keeps the levels that asked for tests and the developer tools to read.
/// </summary>
public sealed class DesktopReviewPrompt : IReviewPrompt
{
    public const string RequestedLine = "review requested";

    private readonly Lock _gate = new();
    private readonly List<long> _levels = new();

    /// <summary>The levels that asked, each once, in order.</summary>
    public IReadOnlyList<long> RequestedLevels
    {
        get
        {
            lock (_gate) return _levels.ToArray();
        }
    }

    public Task RequestReviewAsync(long levelNumber)
    {
        lock (_gate)
        {
            if (_levels.Contains(levelNumber)) return Task.CompletedTask;
            _levels.Add(levelNumber);
        }

        Log.Info(FormattableString.Invariant($"{RequestedLine} (level {levelNumber}); a desktop has no store review card to show."));
        return Task.CompletedTask;
    }
}
