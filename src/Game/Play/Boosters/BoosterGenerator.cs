using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// The in-level booster bar: on its first frame it makes one button per record of the booster settings, in their
/// order (button i shows record i), spaced by how many there are, with the rainbow shooter's button in front while
/// that shooter is active. The fifth booster's button leaves the bar while the dock row shows the extra-slot
/// placeholder, which is then the way to fire it.
/// </summary>
public sealed class BoosterGenerator : SingletonBehaviour<BoosterGenerator>
{
    private RemoteConfigManager? _flags;
    private bool _removeSpecialBoosterOnLevelLoad;
    private BoosterEffect _fifth = BoosterEffect.ExtraSlot;

    /// <summary>Copied when the rainbow shooter's button is added.</summary>
    public Prefab? specialBoosterTemplate;

    /// <summary>Copied once per booster record.</summary>
    public Prefab? boosterTemplate;

    /// <summary>Lays the buttons out; its spacing is set from the record count.</summary>
    public HorizontalLayoutGroup? horizontalLayoutGroup;

    /// <summary>The buttons made, in record order.</summary>
    public List<Booster> generatedBoosters = new();

    /// <summary>The booster records the bar's buttons are made from; the settings holder's unless a scene sets its own.</summary>
    public BoosterSo? boosterSo { get; set; }

    /// <summary>The rainbow shooter's button, or none.</summary>
    public SpecialBooster? SpecialBooster { get; private set; }

    /// <summary>The bar's scale while the special booster is on it.</summary>
    public const float WithSpecialBoosterScale = 0.92f;

    /// <summary>The bar has made its buttons.</summary>
    public bool IsBuilt { get; private set; }

    private BoosterSo? Records => boosterSo ?? SoHolder.Instance?.BoosterSo;

    /// <summary>The spacing of the bar's layout for a number of buttons: 2 -710, 3 -350, 4 -230, any other 0.</summary>
    public static float SpacingFor(int count) => count switch
    {
        2 => -710f,
        3 => -350f,
        4 => -230f,
        _ => 0f,
    };

    protected override void OnEnable()
    {
        EventManager.OnLevelLoaded += OnLevelLoaded;
        EventManager.OnRainbowShooterReset += OnRainbowShooterReset;
        EventManager.OnObjectiveAnimationFinished += OnObjectiveAnimationFinished;
        _flags = RemoteConfigManager.Instance;
        if (_flags is not null) _flags.OnSatoriFlagsRefreshed += RefreshAllBoosters;
    }

    protected override void OnDisable()
    {
        EventManager.OnLevelLoaded -= OnLevelLoaded;
        EventManager.OnRainbowShooterReset -= OnRainbowShooterReset;
        EventManager.OnObjectiveAnimationFinished -= OnObjectiveAnimationFinished;
        if (_flags is not null) _flags.OnSatoriFlagsRefreshed -= RefreshAllBoosters;
        _flags = null;
    }

    protected override void Start() => Build();

    /// <summary>Makes the buttons, once: the rainbow button when due, then one per record, the spacing, the fifth button's place.</summary>
    public void Build()
    {
        if (IsBuilt || !ZelvConstants.ContentUnfolding.IsBoosterGeneratorAllowed) return;
        IsBuilt = true;
        TryAddSpecialBooster();
        _fifth = FifthBooster.Current;
        var records = Records?.BarRecords(_fifth) ?? [];
        foreach (var record in records)
        {
            var template = boosterTemplate ?? throw new InvalidOperationException("The booster bar has no button template.");
            var button = template.Instantiate<Booster>(Transform);
            button.GameObject.Name = "Booster " + record.boosterType;
            button.Initialize(record);
            generatedBoosters.Add(button);
        }

        if (horizontalLayoutGroup is not null) horizontalLayoutGroup.Spacing = SpacingFor(records.Count);
        ApplyExtraSlotVisibility();
    }

    /// <summary>
    /// Every button takes its record anew from the settings (button i from record i, the fifth booster's as its
    /// effect on this level has it), as after a change of the save or the remote flags.
    /// </summary>
    public void RefreshAllBoosters()
    {
        if (Records is not { } settings) return;
        _fifth = FifthBooster.Current;
        var records = settings.BarRecords(_fifth);
        var count = Math.Min(generatedBoosters.Count, records.Count);
        for (var i = 0; i < count; i++) generatedBoosters[i].Initialize(records[i]);
    }

    /// <summary>The first button whose record has that type, or none.</summary>
    public Booster? GetBooster(CurrencyType type)
    {
        foreach (var booster in generatedBoosters)
        {
            if (booster.Data?.boosterType == type) return booster;
        }

        return null;
    }

    private void ApplyExtraSlotVisibility() => GetBooster(CurrencyType.Booster5)?.SetShownInBar(DockManager.Instance is not { IsExtraSlotOnDock: true });

    private void TryAddSpecialBooster()
    {
        if (SpecialBooster.IsAlive() || specialBoosterTemplate is null) return;
        if (LevelManager.LevelNumber.Value <= ZelvConstants.ContentUnfolding.FirstRainbowShooterLevel) return;
        if (RainbowShooterController.Instance is not { IsRainbowShooterActive: true }) return;
        var special = specialBoosterTemplate.Instantiate<SpecialBooster>(Transform);
        special.Initialize();
        special.Transform.SetSiblingIndex(0);
        SpecialBooster = special;
        FitWidth();
    }

    /// <summary>
    /// The bar is laid out for its boosters alone; with the special booster in front it draws a little smaller,
    /// so the last card's stock badge stays on the screen.
    /// </summary>
    private void FitWidth() => Transform.LocalScale = new Vector3(SpecialBooster.IsAlive() ? WithSpecialBoosterScale : 1f);

    private void OnLevelLoaded(SoLevelData level)
    {
        if (generatedBoosters.Count > 0 && FifthBooster.Current != _fifth) RefreshAllBoosters();
        if (generatedBoosters.Count > 0) ApplyExtraSlotVisibility();
        if (_removeSpecialBoosterOnLevelLoad)
        {
            _removeSpecialBoosterOnLevelLoad = false;
            if (SpecialBooster.IsAlive()) Destroy(SpecialBooster!.GameObject);
            SpecialBooster = null;
            FitWidth();
        }
        else if (IsBuilt)
        {
            TryAddSpecialBooster();
        }
    }

    private void OnRainbowShooterReset() => _removeSpecialBoosterOnLevelLoad = true;

    /// <summary>After the objective's intro the bar shows from the first booster's unlock level on.</summary>
    private void OnObjectiveAnimationFinished()
    {
        var records = Records?.boosterData;
        var first = records is { Count: > 0 } ? records[0].unlockLevel : int.MaxValue;
        EventManager.OnBoosterBannerVisibilityActivated.Raise(LevelManager.LevelNumber.Value >= first);
    }
}
