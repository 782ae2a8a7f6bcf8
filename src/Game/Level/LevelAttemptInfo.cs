namespace VoxelVolley.Game.Level;

/// <summary>
/// The identity of a level being played: the record, the catalogue version and the progress it was played at, and
/// the A/B and difficulty-adjustment letters of the record. Analytics, the backend, the support form and the
/// developer tools read it.
/// </summary>
/// <param name="Level">The record played; none when no record could be loaded for the position.</param>
/// <param name="CatalogVersion">The remote level catalogue version at the time.</param>
/// <param name="LevelVariant">The A/B letter ("A", "B"…), or empty outside an A/B test.</param>
/// <param name="LevelDDA">The difficulty-adjustment letter: "A" for a level with adjustments, "B" for its first replacement…; empty for a level without any.</param>
public readonly record struct LevelAttemptInfo(
    SoLevelData? Level,
    int CatalogVersion,
    long LevelNumber,
    long RoundNumber,
    bool IsRound,
    string LevelVariant,
    string LevelDDA);
