using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.LiveOps.Leaderboard;
using VoxelVolley.Platform.Catalog;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The home canvas: the bottom-menu pages and the journey artwork on the home page, loaded from the asset
/// catalogue by key whenever the journey announces a new one. A tap on the artwork opens the journey page, or the
/// league's leaderboard while the league's meta runs.
/// </summary>
public sealed class PreGame : MainCanvasBase
{
    private bool _subscribed;
    private AssetHandle? _currentHandle;
    private string? _currentKey;

    public override MainCanvasType Type => MainCanvasType.PreGame;

    /// <summary>The image showing the journey artwork.</summary>
    public Image? Artwork { get; internal set; }

    public PointerPressEventListener? ArtworkTapListener { get; internal set; }

    /// <summary>The catalogue key of the artwork shown or being loaded.</summary>
    public string? CurrentKey => _currentKey;

    protected override void Awake()
    {
        if (ArtworkTapListener is not null) ArtworkTapListener.OnPointerClick += OnArtworkClicked;
        _subscribed = true;
        EventManager.OnArtworkSet += OnArtworkSetHandler;
    }

    protected override void OnDestroy()
    {
        if (ArtworkTapListener is not null) ArtworkTapListener.OnPointerClick -= OnArtworkClicked;
        if (_subscribed)
        {
            _subscribed = false;
            EventManager.OnArtworkSet -= OnArtworkSetHandler;
        }

        if (_currentHandle is { IsValid: true }) _currentHandle.Release();
        _currentHandle = null;
    }

    /// <summary>
    /// A tap on the artwork (ignored while dragging): the journey page outside the league meta; inside it, the
    /// league's leaderboard while a league cycle runs.
    /// </summary>
    public void OnArtworkClicked(PointerEventData eventData)
    {
        if (eventData.Dragging) return;
        if (!LevelManager.IsYarrowLeagueMetaActive) UIManager.Instance?.OpenPage(PageButtonType.Journey);
        else if (LateGameLeaderboardManager.Instance is { Data.CurrentCycle: not null } league) league.ShowLeaderboard();
    }

    /// <summary>Loads the artwork of <paramref name="artwork"/>'s key unless it is already the one shown; the latest request wins.</summary>
    public void OnArtworkSetHandler(AdvancedAssetReference artwork)
    {
        ArgumentNullException.ThrowIfNull(artwork);
        var key = artwork.AssetGUID;
        if (_currentHandle is { IsValid: true } && Artwork?.Sprite is not null && key == _currentKey) return;
        var old = _currentHandle;
        AssetHandle handle;
        try
        {
            handle = AssetCatalog.Current.LoadAssetAsync(key);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error("The home artwork \"" + key + "\" could not be loaded; the current one stays: " + e.Message);
            return;
        }

        _currentHandle = handle;
        _currentKey = key;
        if (Artwork is { Sprite: null })
        {
            handle.WaitForCompletion();
            OnArtworkLoaded(handle, old);
            return;
        }

        CompleteAsync(handle, old).Forget();
    }

    private async Task CompleteAsync(AssetHandle handle, AssetHandle? old)
    {
        if (!handle.IsDone) await GameTask.WaitUntil(() => handle.IsDone || !this.IsAlive());
        OnArtworkLoaded(handle, old);
    }

    private void OnArtworkLoaded(AssetHandle handle, AssetHandle? old)
    {
        if (ReferenceEquals(handle, _currentHandle) && this.IsAlive())
        {
            if (handle.Status == AssetLoadStatus.Succeeded && handle.Result is Sprite sprite && Artwork is not null)
            {
                Artwork.Sprite = sprite;
                Artwork.Enabled = true;
            }
            else if (handle.Status != AssetLoadStatus.Succeeded) Log.Error("The home artwork \"" + handle.Key + "\" failed to load; the current one stays.");
        }

        if (old is { IsValid: true }) old.Release();
    }
}
