using VoxelVolley.Engine;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The level's surroundings, a scene manager: the look of the level's difficulty (the tint behind the boosters,
/// the settings button) and the player's light or dark theme. The key light, the ambient light and the level
/// screen's environment pieces are made here when the scene does not give them.
/// </summary>
public sealed class EnvironmentManager : SingletonBehaviour<EnvironmentManager>
{
    /// <summary>The player's theme: light when set, dark (the default) otherwise.</summary>
    public static readonly SavedBool IsLightModeEnabled = new("IsLightModeEnabled", false);

    public EnvironmentDataSo? environmentSo;

    /// <summary>The band behind the boosters, tinted by the difficulty's overlay colour.</summary>
    public Image? boostersBackground;

    public Image? settingsButton;

    public Light? keyLight;

    protected override void Awake()
    {
        base.Awake();
        environmentSo ??= Resources.Load<EnvironmentDataSo>(nameof(EnvironmentDataSo));
        RenderSettings.Current.AmbientColor = EnvironmentArt.Ambient;
        keyLight ??= EnvironmentArt.KeyLight();
        if (boostersBackground is null && settingsButton is null) (boostersBackground, settingsButton) = EnvironmentArt.LevelScreenPieces();
    }

    protected override void OnEnable() => RefreshLightMode();

    /// <summary>The difficulty whose look is on screen.</summary>
    public LevelDifficulty CurrentDifficulty { get; private set; }

    /// <summary>Takes on the look of the level's difficulty.</summary>
    public void Initialize(SoLevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var entry = CurrentEnvironmentData((int)level.Difficulty);
        if (entry is null) return;
        CurrentDifficulty = level.Difficulty;
        UpdateColor(entry.environmentColors);
        if (settingsButton is not null) settingsButton.Sprite = entry.environmentSprites.settings;
    }

    /// <summary>The look of a difficulty, by its value; null (logged) when the settings have no entry for it.</summary>
    public EnvironmentData? CurrentEnvironmentData(int levelDifficultyIndex)
    {
        var looks = environmentSo?.environmentDatas;
        if (looks is not null && levelDifficultyIndex >= 0 && levelDifficultyIndex < looks.Count) return looks[levelDifficultyIndex];
        Log.Error($"The environment settings have no look for difficulty {levelDifficultyIndex}.", this);
        return null;
    }

    /// <summary>The look of a difficulty.</summary>
    public EnvironmentData? CurrentEnvironmentData(LevelDifficulty difficulty) => CurrentEnvironmentData((int)difficulty);

    public void UpdateColor(EnvironmentColors colors)
    {
        if (boostersBackground is not null) boostersBackground.Color = colors.overlayColor;
    }

    /// <summary>Shows the saved theme's objects (the dark ones unless the light theme is switched on).</summary>
    public void RefreshLightMode()
    {
        EnvironmentThemeObjects.Instance?.SetLightMode(IsLightModeEnabled.Value);
        if (Play.Docks.DockManager.Instance is not { } docks) return;
        foreach (var dock in docks.BlasterDocks) dock.RefreshLightMode();
    }
}
