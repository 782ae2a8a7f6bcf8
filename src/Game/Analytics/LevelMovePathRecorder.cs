using System.Globalization;
using System.Text;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Docks;

namespace VoxelVolley.Game.Analytics;

/// <summary>
/// Writes down, for the level being played, every move of the player as a short token: the pre-level boosters it
/// was loaded with, the queue column of each placed blaster, each booster used, each play-on with the docks' contents, and the docks' contents when the
/// level is given up. The level reports read the record in chunks. Every running game has its own record.
/// </summary>
public static class LevelMovePathRecorder
{
    /// <summary>The marker of a play-on's dock snapshot.</summary>
    public const string PlayOnMarker = "P";

    public const string PlayOnExtraSlotToken = "ps";

    public const string PlayOnAppliedToken = "po";

    /// <summary>The marker of the dock snapshot when the level is given up.</summary>
    public const string FailMarker = "F";

    public const string EmptyDockToken = "x";

    /// <summary>Starts the blasters of the ghost and pilot docks in a snapshot.</summary>
    public const string OtherDocksToken = "G";

    /// <summary>The level was loaded with the meteor-shower pre-booster on.</summary>
    public const string MeteorShowerToken = "pb1";

    /// <summary>The level was loaded with the extra-dock pre-booster on.</summary>
    public const string ExtraDockToken = "pb2";

    private static readonly RuntimeLocal<Recording> s_recording = new(static () => new Recording());

    /// <summary>The tokens of the current level, in the order they happened.</summary>
    public static IReadOnlyList<string> Tokens => s_recording.Value.Tokens;

    public static bool IsRecording => s_recording.Value.IsRecording;

    /// <summary>Hooks the recorder to the running game's event bus; the game's start calls it once, before the first scene.</summary>
    public static void Initialize()
    {
        var recording = s_recording.Value;
        if (recording.IsHooked) return;
        recording.IsHooked = true;
        EventManager.OnLevelLoaded += OnLevelLoaded;
        EventManager.OnLevelSucceeded += OnLevelSucceeded;
        EventManager.CustomZelvEvents.OnLevelFailed += OnLevelFailed;
        EventManager.OnBoosterUsed += OnBoosterUsed;
        EventManager.OnPlayOnRequested += OnPlayOnRequested;
        EventManager.OnPlayOnComplete += OnPlayOnComplete;
    }

    /// <summary>A tap on the queue put a blaster into a dock: its queue column.</summary>
    public static void RecordPlacement(BlasterController blaster)
    {
        ArgumentNullException.ThrowIfNull(blaster);
        Add(blaster.Column.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The record cut between tokens into chunks of at most <paramref name="maxLen"/> characters (a longer token stands alone).</summary>
    public static List<string> GetCompactChunks(int maxLen)
    {
        var chunks = new List<string>();
        var chunk = new StringBuilder();
        foreach (var token in s_recording.Value.Tokens)
        {
            if (chunk.Length + token.Length > maxLen)
            {
                chunks.Add(chunk.ToString());
                chunk.Clear();
            }

            chunk.Append(token);
        }

        if (chunk.Length > 0) chunks.Add(chunk.ToString());
        return chunks;
    }

    /// <summary>"B1" to "B5" for the five in-level boosters; none for any other type.</summary>
    public static string? ToBoosterToken(CurrencyType boosterType) => boosterType switch
    {
        CurrencyType.Booster1 => "B1",
        CurrencyType.Booster2 => "B2",
        CurrencyType.Booster3 => "B3",
        CurrencyType.Booster4 => "B4",
        CurrencyType.Booster5 => "B5",
        _ => null,
    };

    /// <summary>Stops recording; the record stays readable until the next level loads.</summary>
    public static void Flush(bool success) => s_recording.Value.IsRecording = false;

    private static void Add(string token)
    {
        var recording = s_recording.Value;
        if (recording.IsRecording) recording.Tokens.Add(token);
    }

    private static void OnLevelLoaded(SoLevelData level)
    {
        var recording = s_recording.Value;
        recording.Tokens.Clear();
        recording.IsRecording = true;
        if (PreLevelStartController.Instance is not { } preLevel) return;
        if (preLevel.IsMeteorShowerBoosterActive) Add(MeteorShowerToken);
        if (preLevel.IsExtraDockBoosterActive) Add(ExtraDockToken);
    }

    private static void OnLevelSucceeded() => Flush(true);

    private static void OnLevelFailed(bool retry)
    {
        if (IsRecording) AppendDockedBlasterIds(FailMarker);
        Flush(false);
    }

    private static void OnBoosterUsed(CurrencyType boosterType)
    {
        if (ToBoosterToken(boosterType) is { } token) Add(token);
    }

    private static void OnPlayOnRequested(PlayOnOffer offer)
    {
        if (!IsRecording) return;
        AppendDockedBlasterIds(PlayOnMarker);
        if (offer.GrantsExtraSlot) Add(PlayOnExtraSlotToken);
    }

    private static void OnPlayOnComplete() => Add(PlayOnAppliedToken);

    /// <summary>The marker, then each regular dock's blaster id ("x" when empty), then "G" and the ghost and pilot docks' blasters when any holds one.</summary>
    private static void AppendDockedBlasterIds(string marker)
    {
        Add(marker);
        if (DockManager.Instance is not { } docks) return;
        foreach (var dock in docks.BlasterDocks) Add(dock.DockedPlaceable is { } blaster ? blaster.Id : EmptyDockToken);
        var wroteOthers = false;
        foreach (var dock in docks.AllBlasterDocks)
        {
            if (dock is BlasterDockController || dock.DockedPlaceable is not { } blaster) continue;
            if (!wroteOthers)
            {
                Add(OtherDocksToken);
                wroteOthers = true;
            }

            Add(blaster.Id);
        }
    }

    private sealed class Recording
    {
        public readonly List<string> Tokens = new(64);
        public bool IsRecording;
        public bool IsHooked;
    }
}
