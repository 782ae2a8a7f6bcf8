namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>How a nickname is put together: each part is literal text, <see cref="NickToken"/> or <see cref="NumberToken"/>.</summary>
public sealed class NicknameFormat
{
    public const string NickToken = "{nick}";
    public const string NumberToken = "{number}";

    public string[] Parts { get; set; } = [];
}
