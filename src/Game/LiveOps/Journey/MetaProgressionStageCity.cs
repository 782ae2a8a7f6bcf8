using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.LiveOps.Journey;

/// <summary>
/// A city of the journey path: its island, name and unlock level, greyed with a lock until the player gets there.
/// An unlocked city other than the current one offers a visit, which makes it current (the home artwork follows)
/// with confetti; collecting the stage visits it.
/// </summary>
public sealed class MetaProgressionStageCity : MetaProgressionBaseStage
{
    private static readonly RuntimeValue<MetaProgressionStageCity?> s_selectedCity = new();

    public Image? cityPanelImage { get; set; }

    public Image? cityImage { get; set; }

    public Text? cityName { get; set; }

    public Text? cityLevelInfo { get; set; }

    public GameObject? lockIcon { get; set; }

    public Sprite? selectedSprite { get; set; }

    public Sprite? deSelectedSprite { get; set; }

    public GameObject? visitButton { get; set; }

    /// <summary>Shown on the current city's card.</summary>
    public GameObject? currentTag { get; set; }

    public Button[] allVisitButtons { get; set; } = [];

    public Color selectedColor { get; set; } = Color.White;

    public Color deselectColor { get; set; } = Color.White;

    public MetaProgressData? data { get; private set; }

    public int stageIndex { get; private set; }

    /// <summary>The view of the current city.</summary>
    public static MetaProgressionStageCity? selectedCity
    {
        get => s_selectedCity.Value is { } city && city.IsAlive() ? city : null;
        private set => s_selectedCity.Value = value;
    }

    private bool IsCurrent => MetaProgressionController.CurrentCityIndex.Value == stageIndex;

    private bool IsLocked => data is null || LevelManager.LevelNumber.Value < data.UnlockLevel;

    public override void Initialize(MetaProgressData data, int dividerCount, int stageIndex)
    {
        base.Initialize(data, dividerCount, stageIndex);
        this.data = data;
        this.stageIndex = stageIndex;
        if (cityName is not null) cityName.Value = data.CityData.Name;
        if (cityImage is not null && !string.IsNullOrWhiteSpace(data.CityData.Icon)) cityImage.Sprite = SpriteLibrary.Current.Get(data.CityData.Icon);
        if (cityLevelInfo is not null) cityLevelInfo.Value = "Level " + data.UnlockLevel.ToString(CultureInfo.InvariantCulture);
        visitButton?.SetActive(false);
        foreach (var button in allVisitButtons) button.OnClick.AddListener(Visit);
        if (IsCurrent) selectedCity = this;
        Refresh();
    }

    public void Refresh()
    {
        var current = IsCurrent;
        if (cityPanelImage is not null) cityPanelImage.Sprite = current ? selectedSprite : deSelectedSprite;
        currentTag?.SetActive(current && !IsLocked);
        if (IsLocked)
        {
            visitButton?.SetActive(false);
            lockIcon?.SetActive(true);
            if (cityImage is not null) cityImage.Color = new Color(0.35f, 0.35f, 0.42f, 1f);
            if (cityName is not null) cityName.Color = deselectColor;
            return;
        }

        lockIcon?.SetActive(false);
        if (cityImage is not null) cityImage.Color = Color.White;
        if (cityName is not null) cityName.Color = current ? selectedColor : deselectColor;
        visitButton?.SetActive(!current && !LevelManager.IsYarrowLeagueMetaActive);
    }

    public override void Collect() => Visit();

    /// <summary>Makes this city the current one, unless the league's meta runs, the city is locked or already current.</summary>
    public void Visit()
    {
        if (LevelManager.IsYarrowLeagueMetaActive || IsLocked || IsCurrent) return;
        if (MetaProgressionController.Instance is { } controller && cityPanelImage is not null) controller.PlayConfetti(cityPanelImage.RectTransform);
        MetaProgressionController.CurrentCityIndex.Value = stageIndex;
        selectedCity?.Refresh();
        selectedCity = this;
        Refresh();
    }

    protected override void OnDestroy()
    {
        foreach (var button in allVisitButtons) button.OnClick.RemoveListener(Visit);
    }
}
