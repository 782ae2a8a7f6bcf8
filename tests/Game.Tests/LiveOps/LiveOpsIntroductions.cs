using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Tests.LiveOps;

/// <summary>
/// The first-time screens of the season pass (its tutorial, above level 26) and of the star challenge (its chain
/// popup, from its unlock level) marked as seen in a preference store, so that the home screen's turns go to the
/// feature a test is about.
/// </summary>
internal static class LiveOpsIntroductions
{
    /// <summary>The season pass's tutorial seen this month (the month of <paramref name="now"/>) and the star chain's popup shown.</summary>
    public static T MarkSeen<T>(this T store, DateTime now)
        where T : IPreferenceStore
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString("SeasonPassLastVisitDate", SaveManager.FormatDateTime(now));
        store.SetInt("IsSeasonPassTutorialCompleted", 1);
        store.SetInt("IsJewelForcedShowed", 1);
        return store;
    }
}
