using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Review;

namespace VoxelVolley.Game.App;

/// <summary>
/// Asks the marketplace for its review card at chosen levels: when the home screen comes up at a level of the
/// remote list, the review is requested through the platform's <see cref="IReviewPrompt"/>. The game draws no
/// rating screen of its own, and remembers no earlier request; the marketplace limits how often its card shows.
/// </summary>
public sealed class RateUsManager : Behaviour
{
    private readonly HashSet<long> _rateUsLevels = new();
    private bool _subscribed;

    /// <summary>The levels that ask, read once from the remote list at the start.</summary>
    public IReadOnlyCollection<long> RateUsLevels => _rateUsLevels;

    /// <summary>
    /// The level numbers of a comma-separated list: each part trimmed, the parts that are not whole numbers skipped
    /// ("5, word, 12 ," gives 5 and 12).
    /// </summary>
    public static HashSet<long> ParseLevels(string? text)
    {
        var levels = new HashSet<long>();
        foreach (var part in (text ?? string.Empty).Split(','))
        {
            if (long.TryParse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)) levels.Add(level);
        }

        return levels;
    }

    /// <summary>Asks for the review card now, whatever the level.</summary>
    public void RequestReview()
    {
        var level = LevelManager.LevelNumber.Value;
        RequestAsync(PlatformServices.Require<IReviewPrompt>(), level).Forget();
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnMainCanvasChangeEnded += OnMainCanvasChangeEnded;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        EventManager.OnMainCanvasChangeEnded -= OnMainCanvasChangeEnded;
    }

    protected override void Start() => ReadLevelsAsync().Forget();

    private async Task ReadLevelsAsync()
    {
        if (RemoteConfigManager.Instance is not { } config) return;
        if (!await config.InitializeAsync() || !this.IsAlive()) return;
        foreach (var level in ParseLevels(config.remoteRateUsAndroid.value)) _rateUsLevels.Add(level);
    }

    private void OnMainCanvasChangeEnded(MainCanvasType type, bool animated)
    {
        if (type == MainCanvasType.PreGame && _rateUsLevels.Contains(LevelManager.LevelNumber.Value)) RequestReview();
    }

    private static async Task RequestAsync(IReviewPrompt prompt, long level)
    {
        try
        {
            await prompt.RequestReviewAsync(level);
        }
        catch (Exception e)
        {
            // The marketplace's flow failing costs nothing but its card: no retry.
            Log.Warning("The review request failed: " + e.Message);
        }
    }
}
