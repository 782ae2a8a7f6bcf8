namespace VoxelVolley.Game.LiveOps.VevezIziz;

/// <summary>
/// What one level result did to a run: levels won and field size before (<paramref name="FromLevel"/>,
/// <paramref name="FromPlayerCount"/>) and after (<paramref name="ToLevel"/>, <paramref name="SurvivorCount"/>; for
/// a loss the field the animation counts down to), the players knocked out, the avatars that fall and the prize
/// paid (0 but for the seventh win).
/// </summary>
public readonly record struct VevezIzizLevelResult(bool IsWin, int FromLevel, int FromPlayerCount, int ToLevel, int SurvivorCount, int EliminatedCount, int DroppingCount, int Prize);
