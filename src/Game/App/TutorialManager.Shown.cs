using System.Globalization;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App;

/// <summary>
/// Which tutorials a player has already seen: one preference per tutorial key ("is_" + key + "_showed", above 0
/// once shown), written at once. A booster's key is the name of its currency type, a mechanic's the name of its
/// mechanic type.
/// </summary>
public static partial class TutorialManager
{
    /// <summary>The level-1 placement hand.</summary>
    public const string Level1Key = "Level_1_Click";

    /// <summary>The level-3 manual rotation hint.</summary>
    public const string ManualRotationKey = "manual_rotation_click";

    /// <summary>The special (rainbow) booster's introduction.</summary>
    public const string SpecialBoosterKey = "SpecialBooster";

    /// <summary>Whether the tutorial of that key has been shown.</summary>
    public static bool CheckShowed(string key) => SaveManager.GetInt(ShownPreference(key)) > 0;

    /// <summary>Marks the tutorial of that key as shown.</summary>
    public static void SetShowed(string key)
    {
        SaveManager.SetInt(ShownPreference(key), 1);
        SaveManager.Save();
    }

    /// <summary>
    /// Marks as shown the level-1 and rotation tutorials and the info tutorial of every booster of the booster list
    /// and every mechanic of the mechanic list (the special booster keeps its introduction), so that a tool
    /// playing levels by itself meets no tutorial.
    /// </summary>
    public static void SuppressTutorials()
    {
        SetShowed(Level1Key);
        SetShowed(ManualRotationKey);
        if (SoHolder.Instance is not { } holder) return;
        foreach (var booster in holder.BoosterSo?.boosterData ?? [])
        {
            if (booster is not null) SetShowed(booster.boosterType.ToString());
        }

        foreach (var mechanic in holder.MechanicSo?.mechanicData ?? [])
        {
            if (mechanic is not null) SetShowed(mechanic.mechanicType.ToString());
        }
    }

    private static string ShownPreference(string key) => string.Create(CultureInfo.InvariantCulture, $"is_{key}_showed");
}
