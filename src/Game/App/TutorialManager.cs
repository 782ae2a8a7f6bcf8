using System.Globalization;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.App;

/// <summary>
/// The in-level teaching moments of the game scene: the level-1 hand, the level-3 rotation hint, the info popups of
/// boosters, pre-level boosters and mechanics on the level that unlocks each, and the special booster's
/// introduction. Each is shown once per install: which tutorials a player has seen is one preference per tutorial
/// key ("is_" + key + "_showed", above 0 once shown), written at once, and never cleared. A booster's key is the
/// name of its currency type, a mechanic's the name of its mechanic type. A running step number goes with every
/// tutorial analytics event.
/// </summary>
public sealed partial class TutorialManager : SingletonBehaviour<TutorialManager>
{
    /// <summary>The level-1 placement hand.</summary>
    public const string Level1Key = "Level_1_Click";

    /// <summary>The level-3 manual rotation hint.</summary>
    public const string ManualRotationKey = "manual_rotation_click";

    /// <summary>The special (rainbow) booster's introduction.</summary>
    public const string SpecialBoosterKey = "SpecialBooster";

    /// <summary>The preference of the running step number.</summary>
    public const string StepIndexPreference = "CurrentTutorialStepIndex";

    /// <summary>What follows a booster's or a mechanic's display name in the analytics step name of its info popup.</summary>
    public const string InfoPopupStepSuffix = "_InfoPopup_Tutorial";

    /// <summary>The analytics step name of the special booster's introduction.</summary>
    public const string SpecialBoosterStepName = SpecialBoosterKey + InfoPopupStepSuffix;

    private static readonly SavedInt s_stepIndex = new(StepIndexPreference);

    /// <summary>The running tutorial step number, one more at each tutorial check that finds its tutorial (shown before or not).</summary>
    public static int CurrentTutorialStepIndex
    {
        get => s_stepIndex.Value;
        set => s_stepIndex.Value = value;
    }

    /// <summary>Whether the tutorial of that key has been shown.</summary>
    public static bool CheckShowed(string key) => SaveManager.GetInt(ShownPreference(key)) > 0;

    /// <summary>Marks the tutorial of that key as shown.</summary>
    public static void SetShowed(string key)
    {
        SaveManager.SetInt(ShownPreference(key), 1);
        SaveManager.Save();
    }

    /// <summary>
    /// Marks as shown the level-1 and rotation tutorials and the info tutorial of every booster of the booster list,
    /// every pre-level booster and every mechanic of the mechanic list (the special booster keeps its introduction), so that a tool
    /// playing levels by itself meets no tutorial. Before the game's settings holder exists (a run that marks them
    /// before the game starts), the lists are read from the settings files.
    /// </summary>
    public static void SuppressTutorials()
    {
        var keys = new List<string> { Level1Key, ManualRotationKey };
        var holder = SoHolder.Instance;
        foreach (var booster in (holder?.BoosterSo ?? Engine.Resources.Load<BoosterSo>(nameof(BoosterSo))).boosterData)
        {
            if (booster is not null) keys.Add(booster.boosterType.ToString());
        }

        foreach (var preBooster in PreBoosterSo.PreLevelBoosters) keys.Add(preBooster.ToString());

        foreach (var mechanic in (holder?.MechanicSo ?? Engine.Resources.Load<MechanicSo>(nameof(MechanicSo))).mechanicData)
        {
            if (mechanic is not null) keys.Add(mechanic.mechanicType.ToString());
        }

        // One write for them all, and none when a run started again finds them marked already.
        var marked = false;
        foreach (var key in keys.Where(key => !CheckShowed(key)))
        {
            SaveManager.SetInt(ShownPreference(key), 1);
            marked = true;
        }

        if (marked) SaveManager.Save();
    }

    /// <summary>The analytics step name of a booster's or a mechanic's info popup.</summary>
    public static string InfoPopupStepName(string displayName) => displayName + InfoPopupStepSuffix;

    private static string ShownPreference(string key) => string.Create(CultureInfo.InvariantCulture, $"is_{key}_showed");
}
