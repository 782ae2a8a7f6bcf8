using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.StarChallenge;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Desktop.Tests;

/// <summary>The executable in its window, ended mid-level by a signal of the operating system or by closing its window.</summary>
[LongRunning]
[CasesApart]
public sealed class QuitSignalTests : IDisposable
{
    private static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(30);

    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(120);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-quit-signal-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_signal_mid_level_ends_the_game_as_closing_its_window_does_with_the_same_save_written(string signal)
    {
        var closed = Path.Combine(_folder, "closed");
        var signalled = Path.Combine(_folder, "signalled");

        // Both games at once, each on a display of its own: no other window stands over one or is closed in its place.
        using var closedDisplay = TestDisplay.Start();
        using var signalledDisplay = TestDisplay.Start();
        var closing = Task.Factory.StartNew(
            () => PlayIntoLevelOne(closedDisplay, closed, window => WindowCloseRequest.Send(closedDisplay, window), _ => { }), TaskCreationOptions.LongRunning);
        var signalling = Task.Factory.StartNew(
            () => PlayIntoLevelOne(signalledDisplay, signalled, _ => { }, child => Signal(child, signal)), TaskCreationOptions.LongRunning);
        // Both end before either display goes, whichever fails.
        var codes = await Task.WhenAll(closing, signalling);

        Assert.Equal([0, 0], codes);
        // Both left inside level 1: the next start counts it as one more attempt.
        Assert.Equal(1, ChildGame.Preference(closed, "UserWasInGameOnPreviousSession")?.GetInt32());
        Assert.Equal(Written(closed), Written(signalled));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Starts the game on a fresh folder, lets it reach level 1 and ends it one way or the other; its exit code.</summary>
    private static int PlayIntoLevelOne(TestDisplay display, string folder, Action<string> close, Action<ChildGame> signal)
    {
        using var child = ChildGame.Start(["--data-dir", folder, "--startup-times"], withoutDisplay: false, display: display);
        string? window = null;
        var watch = Stopwatch.StartNew();
        while (window is null && watch.Elapsed < StartLimit && !child.HasExited)
        {
            window = XdotoolRunner.WindowOf(display, child.Id);
            if (window is null) Thread.Sleep(100);
        }

        Assert.True(window is not null, "the game's window did not show: " + child.Output);
        // The loading screen, then level 1 loads, takes taps and starts (its start events reset the level's
        // counters in the save): both runs end only once the game has printed both.
        bool InLevel() => child.Output.Contains("The level started", StringComparison.Ordinal) && child.Output.Contains("The level takes taps", StringComparison.Ordinal);
        while (watch.Elapsed < StartLimit && !child.HasExited && !InLevel()) Thread.Sleep(50);
        Assert.False(child.HasExited, "the game ended by itself: " + child.Output);
        Assert.True(InLevel(), "level 1 did not start and take taps: " + child.Output);
        close(window);
        signal(child);
        return child.WaitForExit(ExitLimit);
    }

    private static void Signal(ChildGame child, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, child.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>
    /// The preferences the run wrote, less what names the moment of writing: the save's timestamp, dates (a stored
    /// date-time, whatever its key) and the seconds the star chain's refill window has left from its own start,
    /// which two runs started at different times never share.
    /// </summary>
    private static string Written(string folder)
    {
        var file = Path.Combine(folder, "prefs.json");
        Assert.True(File.Exists(file), "no preferences were written in " + folder);
        var values = JsonNode.Parse(File.ReadAllText(file))!["values"]!.AsObject();
        var kept = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, entry) in values)
        {
            var value = entry!["value"]!;
            if (key == "CloudSave_0")
            {
                var save = JsonNode.Parse(value.GetValue<string>())!.AsObject();
                save.Remove("Timestamp");
                kept[key] = save.ToJsonString();
            }
            else if (!key.EndsWith("Date", StringComparison.Ordinal) && !IsMoment(value) && key != StarChallengeController.RemainingKey)
            {
                kept[key] = value.ToJsonString();
            }
        }

        return JsonSerializer.Serialize(kept);
    }

    private static bool IsMoment(JsonNode value) =>
        value is JsonValue text && text.TryGetValue<string>(out var stored) && SaveManager.TryParseDateTime(stored, out _);
}
