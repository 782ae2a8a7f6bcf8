using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Mailbox;

/// <summary>
/// How the mailbox dialog shows each reward: its icon (a sprite name) and label, by reward id and kind; an id it
/// does not list shows with the fallback look. Read from content/settings/HiroRewardUIConfiguration.json and
/// checked there: a row without an id or with an icon the game does not have is dropped with one line.
/// </summary>
public sealed class HiroRewardUIConfiguration : SettingsAsset
{
    public const string ResourceKey = nameof(HiroRewardUIConfiguration);

    public Data[] data = [];

    public Data fallbackData = new() { ID = string.Empty, Type = HiroRewardType.Currency, Icon = "gem" };

    /// <summary>The configuration the game ships.</summary>
    public static HiroRewardUIConfiguration Load() => Resources.Load<HiroRewardUIConfiguration>(ResourceKey);

    /// <summary>The row look of <paramref name="id"/> as a reward of <paramref name="type"/>; the fallback (named after the id) otherwise.</summary>
    public Data GetData(string id, HiroRewardType type)
    {
        foreach (var entry in data)
        {
            if (entry.ID == id && entry.Type == type) return entry;
        }

        // One fallback serves every unknown id, so it carries the id it stands for last.
        fallbackData.ID = id;
        return fallbackData;
    }

    protected override void OnLoaded()
    {
        var kept = new List<Data>();
        foreach (var entry in data ?? [])
        {
            if (entry is null || string.IsNullOrWhiteSpace(entry.ID))
            {
                Log.Error($"{ResourceKey}: a row has no ID; it is left out.");
                continue;
            }

            if (!SpriteLibrary.Current.Contains(entry.Icon))
            {
                Log.Error($"{ResourceKey}: the row '{entry.ID}' names the icon '{entry.Icon}', which the game does not have; it is left out.");
                continue;
            }

            kept.Add(entry);
        }

        data = kept.ToArray();
        fallbackData ??= new Data();
        if (!SpriteLibrary.Current.Contains(fallbackData.Icon))
        {
            Log.Error($"{ResourceKey}: the fallback names the icon '{fallbackData.Icon}', which the game does not have; it shows the gem.");
            fallbackData.Icon = "gem";
        }
    }

    /// <summary>One reward's look.</summary>
    public sealed class Data
    {
        public string ID = string.Empty;

        public HiroRewardType Type;

        /// <summary>The sprite name of the row's icon.</summary>
        public string Icon = "gem";

        /// <summary>The label is the id, in words, rather than the amount.</summary>
        public bool UseIDAsLabel;

        [JsonIgnore]
        public Sprite IconSprite => SpriteLibrary.Current.Get(SpriteLibrary.Current.Contains(Icon) ? Icon : "gem");

        /// <summary>The row's text for <paramref name="amount"/>.</summary>
        /// <exception cref="ArgumentOutOfRangeException">The type is none of the kinds.</exception>
        public string GetLabel(long amount)
        {
            if (UseIDAsLabel) return GetIDAsLabel();
            return Type switch
            {
                HiroRewardType.Currency when ID is "Level" or "Round" => string.Format(CultureInfo.InvariantCulture, "{0} {1}", ID, amount),
                HiroRewardType.Currency => Utilities.AbbreviateNumber(amount, 2),
                HiroRewardType.Item or HiroRewardType.Energy => string.Format(CultureInfo.InvariantCulture, "x{0}", amount),
                HiroRewardType.InfiniteEnergy => TimeSpan.FromSeconds(Math.Clamp(amount, 0, (long)TimeSpan.MaxValue.TotalSeconds - 1)).GetTimeText(),
                _ => throw new ArgumentOutOfRangeException(nameof(Type), Type, string.Format(CultureInfo.InvariantCulture, "Unrecognized {0}: {1}", nameof(HiroRewardType), Type)),
            };
        }

        /// <summary>The id in words: a blank before each capital that ends a lower-case run or starts one ("MagicWand" reads "Magic Wand").</summary>
        public string GetIDAsLabel()
        {
            var words = new StringBuilder(ID.Length + 4);
            for (var i = 0; i < ID.Length; i++)
            {
                var c = ID[i];
                if (i > 0 && char.IsUpper(c) && (char.IsLower(ID[i - 1]) || (i + 1 < ID.Length && char.IsLower(ID[i + 1]) && char.IsUpper(ID[i - 1])))) words.Append(' ');
                words.Append(c);
            }

            return words.ToString();
        }
    }
}
