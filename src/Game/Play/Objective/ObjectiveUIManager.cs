using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.App.Shell.Widgets;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Objective;

/// <summary>
/// The level screen's header: the level's label, a row of level icons with the current level in the middle, and
/// the objective counter with its bar. At each level load it starts afresh, names the level, fills the icon row
/// and, on the level screen, tells the rest of the level's UI that the header is in place. Gains of the objective
/// count the counter down and fill the bar; the check mark shows when nothing remains.
/// </summary>
public sealed class ObjectiveUIManager : SingletonBehaviour<ObjectiveUIManager>
{
    /// <summary>The objective amount of every level.</summary>
    public const int ObjectiveAmount = 200;

    public const string IdleStateName = "Idle";

    /// <summary>Where the objective's icon rests at each level load.</summary>
    public static readonly System.Numerics.Vector2 IconRestPosition = new(-100f, 0f);

    public Animator? animator;

    public Text? objectiveText;

    public Text? levelText;

    /// <summary>The level label in capitals.</summary>
    public Text? levelText2;

    public Image? fill;

    public Image? objectiveIcon;

    public Sprite? objectiveSprite;

    public RectTransform? objectiveCheck;

    /// <summary>The icon row: an odd number of slots, the current level in the middle one.</summary>
    public FavIconSetter[] favIconSetters = [];

    private int _objectiveMax;
    private int _remainingObjectiveAmount;
    private readonly HashSet<string> _missingIcons = new(StringComparer.Ordinal);

    /// <summary>What is left of the objective.</summary>
    public int RemainingObjectiveAmount => _remainingObjectiveAmount;

    public int ObjectiveMax => _objectiveMax;

    protected override void OnEnable()
    {
        EventManager.OnLevelLoaded += OnLevelLoaded;
        EventManager.OnObjectiveGained += OnObjectiveGained;
    }

    protected override void OnDisable()
    {
        EventManager.OnLevelLoaded -= OnLevelLoaded;
        EventManager.OnObjectiveGained -= OnObjectiveGained;
    }

    private void OnLevelLoaded(SoLevelData level)
    {
        animator?.Play(IdleStateName);
        if (fill is not null) fill.FillAmount = 0f;
        if (objectiveCheck is not null) objectiveCheck.LocalScale = System.Numerics.Vector3.Zero;
        if (objectiveIcon is not null) objectiveIcon.RectTransform.AnchoredPosition = IconRestPosition;
        var label = LevelManager.CurrentLevelLabel;
        if (levelText is not null) levelText.Value = label;
        if (levelText2 is not null) levelText2.Value = label.ToUpperInvariant();
        LevelAttempt.RunInCurrent(FillIconRowAsync);

        if (objectiveIcon is not null) objectiveIcon.Sprite = objectiveSprite;
        _objectiveMax = _remainingObjectiveAmount = ObjectiveAmount;
        ShowRemaining();
        if (UIManager.Instance?.CurrentMainCanvas is { Type: MainCanvasType.InGameCore }) EventManager.OnObjectiveAnimationFinished.Raise();
    }

    private void OnObjectiveGained(RectTransform source, int amount)
    {
        if (amount <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "An objective gain of {0} counts nothing; the counter stays.", amount), this);
            return;
        }

        _remainingObjectiveAmount = Math.Max(0, _remainingObjectiveAmount - amount);
        ShowRemaining();
        if (fill is not null && _objectiveMax > 0) fill.FillAmount = 1f - (float)_remainingObjectiveAmount / _objectiveMax;
        if (_remainingObjectiveAmount == 0 && objectiveCheck is not null) objectiveCheck.LocalScale = System.Numerics.Vector3.One;
    }

    private void ShowRemaining()
    {
        if (objectiveText is not null) objectiveText.Value = _remainingObjectiveAmount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Clears the row, then (from the first level of the progression on) shows the current level's icon in the
    /// middle and loads the records round it one by one, the shipped record standing in for a remote one without
    /// an icon. It stops as soon as another level is in play.
    /// </summary>
    private async Task FillIconRowAsync(CancellationToken token)
    {
        foreach (var setter in favIconSetters) setter.SetFavIcon(null);
        if (LevelManager.LevelNumber.Value < ZelvConstants.ContentUnfolding.FirstLevelProgressionLevel || favIconSetters.Length == 0) return;
        if (LevelManager.Instance is not { } levels) return;
        var middle = favIconSetters.Length / 2;
        var currentIcon = GetIcon(levels.CurrentLevel);
        favIconSetters[middle].SetFavIcon(currentIcon);
        var index = LevelManager.CurrentLevelIndex;
        for (var i = 0; i < favIconSetters.Length; i++)
        {
            if (i == middle && currentIcon is not null) continue;
            var record = await levels.LoadLevelDataAsync(index + i - middle, includeRemoteLevels: true);
            if (token.IsCancellationRequested || LevelManager.CurrentLevelIndex != index) return;
            if (record is null) continue;
            if (GetIcon(record) is { } icon)
            {
                favIconSetters[i].SetFavIcon(icon);
                continue;
            }

            record = await levels.LoadLevelDataAsync(index + i - middle, includeRemoteLevels: false);
            if (token.IsCancellationRequested || LevelManager.CurrentLevelIndex != index) return;
            if (record is not null) favIconSetters[i].SetFavIcon(GetIcon(record));
        }
    }

    /// <summary>The picture a level names as its icon; none when it names none, or (with an error, once per name) a picture that does not exist.</summary>
    private Texture? GetIcon(SoLevelData? level)
    {
        if (level is null || string.IsNullOrEmpty(level.Icon)) return null;
        var sprites = SpriteLibrary.Current;
        if (sprites.Contains(level.Icon)) return sprites.Get(level.Icon).Texture;
        if (_missingIcons.Add(level.Icon)) Log.Error($"Level \"{level.name}\" names the icon \"{level.Icon}\", which does not exist; it shows no icon.", this);
        return null;
    }
}
