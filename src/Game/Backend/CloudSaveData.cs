using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.Leaderboard;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The player save: progress, wallet and counters in one JSON document, kept in the preference store and on the
/// game server. One live document serves the whole run and is never replaced; a newer copy is read into it in
/// place, so its observables keep their bounds and subscribers and announce the new values.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class CloudSaveData
{
    /// <summary>The newest layout version; older documents are lifted to it by <see cref="MigrateToNewestVersion"/>.</summary>
    public const long MaxVersion = 4;

    /// <summary>Lives a new save starts with, and their cap without the season pass.</summary>
    public const long DefaultMaxLives = 5;

    /// <summary>The lives cap while the season pass is owned.</summary>
    public const long SeasonPassMaxLives = 10;

    /// <summary>Seconds per refilled life.</summary>
    public const long LivesRefillSeconds = 1800;

    /// <summary>The most mailbox entries the save remembers as claimed.</summary>
    public const int MaxMailboxClaims = 200;

    private static readonly RuntimeLocal<Holder> s_live = new(static () => new Holder());

    /// <summary>A document with the defaults of a new player; its lives cap follows its season-pass flag.</summary>
    public CloudSaveData() => IsYarrowPassPurchased.OnValueChanged += ApplyLivesCap;

    /// <summary>
    /// The live document: the one the cloud-save manager loaded, kept with the running game. Before a manager has
    /// loaded one, the running game's document starts from the defaults, and the manager later reads the stored
    /// save into that same object.
    /// </summary>
    public static CloudSaveData Instance
    {
        get => s_live.Value.Document ??= new CloudSaveData();

        // Puts a prepared document in place of the running game's; for tests and tools, before managers read it.
        internal set
        {
            ArgumentNullException.ThrowIfNull(value);
            s_live.Value.Document = value;
        }
    }

    /// <summary>The layout version of this document.</summary>
    [JsonProperty("Version")]
    public long Version { get; set; }

    /// <summary>Unix seconds (UTC) of the last local write or upload.</summary>
    [JsonProperty("Timestamp")]
    public long Timestamp { get; set; }

    /// <summary>The 1-based level number of the player's progress.</summary>
    [JsonProperty("Level")]
    public ObservableLong LevelNumber { get; } = new(1) { MinValue = 1 };

    /// <summary>The round counter of round mode: positive while round mode is on, negated while it is off.</summary>
    [JsonProperty("Round")]
    public ObservableLong RoundNumber { get; } = new(0) { MinValue = int.MinValue };

    [JsonProperty("City")]
    public ObservableLong CurrentCityIndex { get; } = new(0);

    [JsonProperty("MetaProgress")]
    public ObservableLong LatestMetaProgressLevel { get; } = new(1) { MinValue = 1 };

    /// <summary>
    /// The index of the last journey stage whose rewards were paid (or whose city was visited on the way), so a
    /// stage pays once however the journey is shown; null in a save written before it was kept, where every stage
    /// up to the journey level last shown counts as paid.
    /// </summary>
    [JsonProperty("MetaPaid")]
    public int? LastPaidMetaStage { get; set; }

    [JsonProperty("Coins")]
    public ObservableLong Coins { get; } = new(1000);

    [JsonProperty("NoAds")]
    public ObservableBool IsNoAdsPurchased { get; } = new(false);

    /// <summary>The season pass is owned: premium reward track, and a lives cap of 10.</summary>
    [JsonProperty("YarrowPass")]
    public ObservableBool IsYarrowPassPurchased { get; } = new(false);

    [JsonProperty("StarterBundle")]
    public ObservableBool IsStarterBundlePurchased { get; } = new(false);

    /// <summary>Kept for the documents that carry it; nothing reads it.</summary>
    [JsonProperty("ThanksgivingT")]
    public ObservableBool IsThanksgivingTreatPurchased { get; } = new(false);

    [JsonProperty("CrazyCoins")]
    public ObservableBool IsCrazyCoinsPurchased { get; } = new(false);

    /// <summary>Fail-proof offers taken; picks the next product of that offer.</summary>
    [JsonProperty("FailProofPurchaseCount")]
    public int FailProofPurchaseCount { get; set; }

    /// <summary>The magnet stock (currency Booster1).</summary>
    [JsonProperty("Magnet")]
    public ObservableBooster Magnet { get; } = new(2);

    /// <summary>The shuffle stock (currency Booster2).</summary>
    [JsonProperty("MagicWand")]
    public ObservableBooster MagicWand { get; } = new(2);

    /// <summary>The bounce stock (currency Booster3).</summary>
    [JsonProperty("Bounce")]
    public ObservableBooster Bounce { get; } = new(2);

    /// <summary>The vacuum stock (currency Booster4).</summary>
    [JsonProperty("Vacuum")]
    public ObservableBooster Vacuum { get; } = new(2);

    /// <summary>The extra-slot stock (currency Booster5).</summary>
    [JsonProperty("ExtraSlot")]
    public ObservableBooster ExtraSlot { get; } = new(2);

    /// <summary>Kept for the documents that carry it; nothing reads it.</summary>
    [JsonProperty("Merge")]
    public ObservableBooster Merge { get; } = new(2);

    /// <summary>
    /// The lives, one refilled every 1800 s. The cap (5, or 10 with the season pass) is set by the save's owner
    /// and not stored.
    /// </summary>
    [JsonProperty("Lives")]
    public ObservableEnergy Lives { get; } = new(DefaultMaxLives)
    {
        MaxValue = DefaultMaxLives,
        RefillSeconds = LivesRefillSeconds,
        RefillAmount = 1,
    };

    /// <summary>Attempts at the current level, 1 on the first try.</summary>
    [JsonProperty("LevelAttempt")]
    public long LevelAttemptCount { get; set; } = 1;

    [JsonProperty("TotalFail")]
    public long TotalLevelFailures { get; set; }

    [JsonProperty("TotalManualRot")]
    public long TotalManualRotationUseCount { get; set; }

    [JsonProperty("TotalPlayOn")]
    public long TotalPlayOnUseCount { get; set; }

    /// <summary>The number of the 7-day daily-delivery cycle.</summary>
    [JsonProperty("DailyDelCycle")]
    public int DailyDeliveryCycle { get; set; } = 1;

    [JsonProperty("DailyDelDay")]
    public int DailyDeliveryClaimedDayCount { get; set; }

    [JsonProperty("DailyDelDate")]
    public DateTime DailyDeliveryLastClaimDate { get; set; }

    /// <summary>Absolute week number of the running chain offer.</summary>
    [JsonProperty("ChainOWeek")]
    public int ChainOfferActiveWeek { get; set; }

    /// <summary>The 0-based step reached in the chain offer.</summary>
    [JsonProperty("ChainOStep")]
    public int ChainOfferStep { get; set; }

    /// <summary>The win-streak cycle number, two cycles per absolute week.</summary>
    [JsonProperty("WinStrCycle")]
    public int WinStreakCycle { get; set; }

    [JsonProperty("WinStrPrev")]
    public int WinStreakPreviousLevel { get; set; }

    [JsonProperty("WinStrCurr")]
    public int WinStreakCurrentLevel { get; set; }

    /// <summary>The last claimed win-streak stage; -1 after a migration that found none.</summary>
    [JsonProperty("WinStrClm")]
    public int WinStreakLastClaimedStage { get; set; }

    [JsonProperty("TutorialWinStreak")]
    public bool IsWinStreakTutorialShown { get; set; }

    [JsonProperty("MidLdrbd", ObjectCreationHandling = ObjectCreationHandling.Reuse)]
    public LeaderboardSaveData MidGameLeaderboard { get; } = new();

    [JsonProperty("LateLdrbd", ObjectCreationHandling = ObjectCreationHandling.Reuse)]
    public LeaderboardSaveData LateGameLeaderboard { get; } = new();

    [JsonProperty("MidLdrbdWinStrk")]
    public int MidGameLeaderboardWinStreak { get; set; }

    [JsonProperty("TutorialProfile")]
    public bool IsProfileTutorialShown { get; set; }

    [JsonProperty("AdRevenue")]
    public double AdRevenue { get; set; }

    [JsonProperty("IAPRevenue")]
    public double IAPRevenue { get; set; }

    [JsonProperty("TotalRewarded")]
    public long TotalRewardedImpressions { get; set; }

    [JsonProperty("TotalInterstitial")]
    public long TotalInterstitialImpressions { get; set; }

    /// <summary>The first eCPM measured for the player; 0 while none is known.</summary>
    [JsonProperty("FirstEcpm")]
    public float FirstEcpm { get; set; }

    [JsonProperty("FirstEcpmSource")]
    public string? FirstEcpmSource { get; set; }

    /// <summary>
    /// The store purchases delivered into this save, each with what it granted; merged between the local and the
    /// server copy by transaction id, so a purchase made on either side survives whichever copy wins.
    /// </summary>
    [JsonProperty("Purchases", ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public List<PurchaseRecord> Purchases { get; set; } = new();

    /// <summary>
    /// The reward-mailbox entries whose rewards this save holds, newest last (at most <see cref="MaxMailboxClaims"/>):
    /// an entry found here again is removed from the mailbox without being granted a second time.
    /// </summary>
    [JsonProperty("MailboxClaimed", ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public List<string> MailboxClaimed { get; set; } = new();

    /// <summary>
    /// Round mode is on. Switching it on gives the round counter its magnitude (at least 1); switching it off
    /// negates the counter and so keeps the round reached.
    /// </summary>
    public bool IsInRoundMode
    {
        get => (int)RoundNumber > 0;
        set
        {
            // The counter is a 32-bit value; the magnitude of its lowest value is taken as its largest.
            var round = (int)RoundNumber;
            var magnitude = round == int.MinValue ? int.MaxValue : Math.Abs(round);
            RoundNumber.Value = value ? Math.Max(1, magnitude) : -magnitude;
        }
    }

    /// <summary>Remembers a claimed mailbox entry; the oldest are forgotten beyond <see cref="MaxMailboxClaims"/>.</summary>
    public void RememberMailboxClaim(string entryId)
    {
        ArgumentException.ThrowIfNullOrEmpty(entryId);
        if (MailboxClaimed.Contains(entryId)) return;
        MailboxClaimed.Add(entryId);
        if (MailboxClaimed.Count > MaxMailboxClaims) MailboxClaimed.RemoveRange(0, MailboxClaimed.Count - MaxMailboxClaims);
    }

    /// <summary>The document as compact JSON with every key.</summary>
    public string ToJson() => JsonConvert.SerializeObject(this);

    /// <summary>A new document read from <paramref name="json"/>; absent keys keep their defaults, unknown keys are ignored.</summary>
    /// <exception cref="JsonException">The text is not a save document, or one of its fields cannot be read.</exception>
    public static CloudSaveData FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var data = new CloudSaveData();
        ThrowOnFault(data.ReadFrom(Members(json)));
        return data;
    }

    /// <summary>
    /// A new document read field by field from <paramref name="json"/>: a field that cannot be read keeps its
    /// default, and a value outside its field's bounds is held at the bound; each such field is one entry of
    /// <paramref name="problems"/>. Null only when the text holds no document at all (it is not a JSON object).
    /// </summary>
    public static CloudSaveData? ReadTolerantly(string json, out List<SaveFieldProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(json);
        var textProblems = new List<string>();
        var members = JsonMembers.Split(json, textProblems);
        problems = textProblems.Select(problem => new SaveFieldProblem(null, problem, IsClamped: false)).ToList();
        if (members is null) return null;
        var data = new CloudSaveData();
        var fieldProblems = data.ReadFrom(members.Where(member => Fields.ContainsKey(member.Name)).Select(member => (member.Name, Parse(member))).ToList());
        var version = fieldProblems.FindIndex(problem => problem is { Field: "Version", IsClamped: false });
        if (version >= 0)
        {
            // A document with a damaged version is taken as the newest layout: a migration would overwrite the
            // fields it holds with what old releases kept elsewhere, or with defaults.
            data.Version = MaxVersion;
            fieldProblems[version] = fieldProblems[version] with { Text = fieldProblems[version].Text + string.Create(CultureInfo.InvariantCulture, $"; it is taken as the newest, {MaxVersion}") };
        }

        problems.AddRange(fieldProblems);
        return data;
    }

    /// <summary>
    /// Reads <paramref name="json"/> into this document in place: observables keep their bounds and subscribers
    /// and announce what changed; keys the text lacks keep their current values. The text is checked on a scratch
    /// document first, so a bad text changes nothing here.
    /// </summary>
    /// <exception cref="JsonException">The text is not a save document, or one of its fields cannot be read.</exception>
    public void Populate(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var members = Members(json);
        ThrowOnFault(new CloudSaveData().ReadFrom(members));
        ReadFrom(members);
    }

    /// <summary>Writes every member of <paramref name="source"/> over this document, in place.</summary>
    public void OverwriteWith(CloudSaveData source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ReadFrom(JObject.FromObject(source).Properties().Select(property => (property.Name, (JToken?)property.Value)).ToList());
    }

    /// <summary>The fields of the document by JSON key.</summary>
    private static readonly Dictionary<string, System.Reflection.PropertyInfo> Fields = typeof(CloudSaveData).GetProperties()
        .Select(property => (property, attribute: property.GetCustomAttributes(typeof(JsonPropertyAttribute), false).OfType<JsonPropertyAttribute>().FirstOrDefault()))
        .Where(pair => pair.attribute?.PropertyName is not null)
        .ToDictionary(pair => pair.attribute!.PropertyName!, pair => pair.property, StringComparer.Ordinal);

    /// <summary>
    /// The known fields of a whole document, each parsed on its own; text that is not one document (no object,
    /// text after it, cut short) is a <see cref="JsonReaderException"/>. Unknown keys are never parsed.
    /// </summary>
    private static List<(string Name, JToken? Value)> Members(string json)
    {
        var problems = new List<string>();
        var members = JsonMembers.Split(json, problems);
        if (members is null) throw new JsonReaderException("The save is not a JSON object.");
        if (problems.Count > 0) throw new JsonReaderException("The save is not one document: " + problems[0] + ".");
        return members.Where(member => Fields.ContainsKey(member.Name)).Select(member => (member.Name, Parse(member))).ToList();
    }

    /// <summary>The member's value, or null when it is not one JSON value (deeper than the reader's limit, cut short).</summary>
    private static JToken? Parse(JsonMembers.Member member) => member.Truncated ? null : JsonMembers.Parse(member.ValueText, out _);

    private static void ThrowOnFault(List<SaveFieldProblem> problems)
    {
        if (problems.FirstOrDefault(problem => !problem.IsClamped) is { } fault) throw new JsonSerializationException(fault.ToString());
    }

    /// <summary>
    /// Reads the members into this document one field at a time, each tried on a scratch document first, so a field
    /// that fails changes nothing here and keeps its current value. A repeated key: the later one wins.
    /// </summary>
    private List<SaveFieldProblem> ReadFrom(IReadOnlyCollection<(string Name, JToken? Value)> members)
    {
        var problems = new List<SaveFieldProblem>();
        // The lives cap depends on the season pass of the document being read; setting it first keeps lives
        // above the plain cap from being clipped on the way in, whatever order the keys come in.
        if (members.LastOrDefault(member => member.Name == "YarrowPass").Value is { Type: JTokenType.Boolean } pass) ApplyLivesCap(pass.Value<bool>());
        var scratch = new CloudSaveData();
        scratch.ApplyLivesCap(Lives.MaxValue > DefaultMaxLives);
        var serializer = JsonSerializer.CreateDefault();
        foreach (var (name, value) in members)
        {
            if (value is null)
            {
                problems.Add(new SaveFieldProblem(name, "its value is not valid JSON (cut short, or nested too deep)", IsClamped: false));
                continue;
            }

            var fault = scratch.ReadField(serializer, name, value) ?? ReadField(serializer, name, value);
            if (fault is not null)
            {
                problems.Add(new SaveFieldProblem(name, fault, IsClamped: false));
                continue;
            }

            if (Clamped(name, value) is { } clamped) problems.Add(new SaveFieldProblem(name, clamped, IsClamped: true));
            if (name == "Purchases" && MendPurchases() is { } mended) problems.Add(new SaveFieldProblem(name, mended, IsClamped: true));
        }

        return problems;
    }

    /// <summary>
    /// Drops the purchase entries that are null and gives one without grants none, so merges and deliveries can
    /// walk the list; every transaction id read stays, so no purchase is granted twice. What was mended, or null.
    /// </summary>
    private string? MendPurchases()
    {
        var dropped = Purchases.RemoveAll(purchase => purchase is null);
        var bare = 0;
        foreach (var purchase in Purchases.Where(purchase => purchase.Grants is null))
        {
            purchase.Grants = new Dictionary<string, long>(StringComparer.Ordinal);
            bare++;
        }

        return dropped + bare == 0 ? null : string.Create(CultureInfo.InvariantCulture, $"{dropped} empty entries were dropped and {bare} without grants kept with none");
    }

    /// <summary>Null when the field took the value, otherwise why it did not.</summary>
    private string? ReadField(JsonSerializer serializer, string name, JToken value)
    {
        using var reader = new JObject(new JProperty(name, value)).CreateReader();
        try
        {
            serializer.Populate(reader, this);
            // Every merge and store delivery walks these lists; a null one keeps the default, an empty list.
            return name switch
            {
                "Purchases" when Purchases is null => "null is no list of purchases",
                "MailboxClaimed" when MailboxClaimed is null => "null is no list of mailbox entries",
                _ => null,
            };
        }
        catch (Exception e) when (e is JsonException or OverflowException or FormatException or InvalidCastException or ArgumentException or NullReferenceException)
        {
            // The JSON library lets a few conversions fail with these (a whole number past 64 bits read into a
            // 32-bit field, for one); to the save they are the same fault as any other value that does not fit.
            return $"{DescribeToken(value)} does not fit it: {e.Message}".ReplaceLineEndings(" ");
        }
    }

    /// <summary>What a counter did with a number outside its bounds, or null when it kept the number as written.</summary>
    private string? Clamped(string name, JToken value)
    {
        var field = Fields[name].GetValue(this);
        var written = field switch
        {
            ObservableBool => null,
            ObservableEnergy => null,
            ObservableBooster when value is JObject booster => booster["Value"] as JValue,
            ObservableLong => value as JValue,
            _ => null,
        };
        if (written is not { Type: JTokenType.Integer, Value: long number } || field is not ObservableLong counter || counter.Value == number) return null;
        return string.Format(CultureInfo.InvariantCulture, "{0} is outside its bounds {1} to {2}; it reads as {3}", number, counter.MinValue, counter.MaxValue, counter.Value);
    }

    private static string DescribeToken(JToken value) => value.Type switch
    {
        JTokenType.Object => "an object",
        JTokenType.Array => "an array",
        JTokenType.String => "a text",
        _ => "the value " + value.ToString(Formatting.None),
    };

    private void ApplyLivesCap(bool seasonPassOwned) => Lives.MaxValue = seasonPassOwned ? SeasonPassMaxLives : DefaultMaxLives;

    /// <summary>
    /// Lifts a document written by an older release to <see cref="MaxVersion"/>, copying what those releases kept
    /// in loose preference keys into it. The keys are only read, never deleted.
    /// </summary>
    public void MigrateToNewestVersion()
    {
        if (Version > 3) return;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Migrating cloud data: {0} -> {1}", Version, MaxVersion));
        if (Version < 2) MigrateToV2();
        if (Version < 3) MigrateToV3();
        if (Version <= 3) MigrateToV4();
        Version = MaxVersion;
    }

    /// <summary>Daily delivery, the win-streak tutorial and the leaderboards' streak and tutorial phases.</summary>
    internal void MigrateToV2()
    {
        DailyDeliveryCycle = SaveManager.GetInt("DailyDeliveryCycleNumber", 1);
        DailyDeliveryClaimedDayCount = SaveManager.GetInt("DailyDeliveryClaimedDayCount", 0);
        DailyDeliveryLastClaimDate = SaveManager.GetDateTime("DailyDeliveryLastClaimDate", default);
        IsWinStreakTutorialShown = SaveManager.GetBool("IsWinStreakForcedShowed", false);
        MidGameLeaderboardWinStreak = SaveManager.GetInt("CrownWinStreak", 0);
        MidGameLeaderboard.Tutorial = TutorialPhases("IsCrownTutorialStarted", "IsCrownTutorialCompleted");
        LateGameLeaderboard.Tutorial = TutorialPhases("IsDashTutorialStarted", "IsDashTutorialCompleted");
    }

    /// <summary>The chain offer's week and step.</summary>
    internal void MigrateToV3()
    {
        ChainOfferActiveWeek = SaveManager.GetDateTime("ChainOfferLastVisitDate", default).GetAbsoluteWeek();
        ChainOfferStep = Math.Max(0, SaveManager.GetInt("CurrentChainOfferLevelCheckPoint", 1) - 1);
    }

    /// <summary>The win streak: its cycle (two per week), levels and last claimed stage.</summary>
    internal void MigrateToV4()
    {
        var week = SaveManager.GetInt("LastWinStreakWeek", 0);
        // Old releases counted weeks differently; a small number is not an absolute week, so the current one is used.
        if (week < 100) week = Time.Now.GetAbsoluteWeek();
        WinStreakCycle = Math.Max(0, SaveManager.GetInt("LastWinStreakCycle", 0) - 1) + 2 * week;
        WinStreakPreviousLevel = SaveManager.GetInt("LatestWinStreakLevel", 0);
        WinStreakCurrentLevel = SaveManager.GetInt("CurrentWinStreakLevel", 0);
        WinStreakLastClaimedStage = SaveManager.GetInt("WinStreakLatestCollectedStage", -1);
    }

    private static LeaderboardTutorialController.Phase TutorialPhases(string startedKey, string completedKey)
    {
        var phase = LeaderboardTutorialController.Phase.None;
        if (SaveManager.GetBool(startedKey, false)) phase |= LeaderboardTutorialController.Phase.Introduction;
        if (SaveManager.GetBool(completedKey, false)) phase |= LeaderboardTutorialController.Phase.Tutorial;
        return phase;
    }

    private sealed class Holder
    {
        public CloudSaveData? Document;
    }
}
