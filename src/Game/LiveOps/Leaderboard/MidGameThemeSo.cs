using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.LiveOps.Kit;

namespace VoxelVolley.Game.LiveOps.Leaderboard;

/// <summary>The tournament's pictures that change with its theme, by slot.</summary>
public sealed class MidGameThemeSo
{
    public SlotSprites[] slots { get; set; } = [];

    /// <summary>The slot's picture in <paramref name="theme"/>; none (and a logged error) for a slot the table lacks.</summary>
    public Sprite? GetSprite(MidGameThemeSlot slot, MidGameTheme theme)
    {
        var entry = Array.Find(slots, candidate => candidate.Slot == slot);
        if (entry is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Can't find {0} slot: {1}", nameof(MidGameThemeSo), slot));
            return null;
        }

        return SpriteLibrary.Current.Get(theme == MidGameTheme.Pirate ? entry.Pirate : entry.Crown);
    }

    internal void Validate(LiveOpsContentCheck check, string path)
    {
        foreach (var slot in Enum.GetValues<MidGameThemeSlot>())
        {
            check.That(slots.Count(entry => entry?.Slot == slot) == 1, $"{path}.slots names {slot} {slots.Count(entry => entry?.Slot == slot)} times, not once");
        }

        check.Each(slots, path + ".slots", (entry, entryPath) =>
        {
            foreach (var sprite in new[] { entry.Crown, entry.Pirate })
            {
                check.That(SpriteLibrary.Current.Contains(sprite ?? string.Empty), $"{entryPath} names the sprite \"{sprite}\", which is not drawn");
            }
        });
    }

    /// <summary>The two pictures of one slot, by sprite name.</summary>
    public sealed class SlotSprites
    {
        public MidGameThemeSlot Slot { get; set; }

        public string Crown { get; set; } = string.Empty;

        public string Pirate { get; set; } = string.Empty;
    }
}
