using System.Globalization;
using System.Text;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// What a player's display name may be, wherever it comes from (the name field, the account on the server):
/// without control characters, trimmed, at most <see cref="MaxLength"/> characters as a reader counts them (an
/// emoji or an accented letter is one), well under the game server's own limit of 255. Tags in it are kept as
/// typed; whoever draws a name draws it as plain text (a label with rich text off).
/// </summary>
public static class ProfileName
{
    public const int MaxLength = 20;

    /// <summary>The name as the game keeps and shows it; empty when nothing is left.</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        var sb = new StringBuilder(name.Length);
        foreach (var ch in name)
        {
            if (!char.IsControl(ch)) sb.Append(ch);
        }

        var text = sb.ToString().Trim();
        var elements = StringInfo.ParseCombiningCharacters(text);
        return elements.Length <= MaxLength ? text : text[..elements[MaxLength]].TrimEnd();
    }
}
