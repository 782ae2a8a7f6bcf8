using System.Text;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

/// <summary>The ring of recent warnings and errors the support message carries, and what it takes out of them.</summary>
public sealed class RecentLogRecorderTests
{
    private static readonly DateTime Noon = new(2026, 3, 2, 12, 34, 56, DateTimeKind.Utc);

    private static RecentLogRecorder Recorder() => new(() => Noon);

    private static string Block(RecentLogRecorder recorder, int maxEntries = 20, int stackLines = 8, int maxChars = 8000, bool warnings = true)
    {
        var sb = new StringBuilder();
        recorder.AppendTo(sb, maxEntries, stackLines, maxChars, warnings);
        return sb.ToString();
    }

    [Fact]
    public void The_same_message_in_a_row_folds_into_one_entry_with_its_count_and_another_between_breaks_the_fold()
    {
        var recorder = Recorder();
        for (var i = 0; i < 5; i++) recorder.OnLogMessageReceived("Save failed", string.Empty, LogType.Error);
        recorder.OnLogMessageReceived("Slow frame", string.Empty, LogType.Warning);
        recorder.OnLogMessageReceived("Save failed", string.Empty, LogType.Error);
        recorder.OnLogMessageReceived("Slow frame", string.Empty, LogType.Warning);
        recorder.OnLogMessageReceived("Level loaded", string.Empty, LogType.Log);

        Assert.Equal(
            "\n\nLast logs:\n- (12:34:56)[Error] Save failed (x5)\n- (12:34:56)[Warning] Slow frame\n- (12:34:56)[Error] Save failed\n- (12:34:56)[Warning] Slow frame",
            Block(recorder));
        Assert.Equal(
            "\n\nLast logs:\n- (12:34:56)[Error] Save failed (x5)\n- (12:34:56)[Error] Save failed",
            Block(recorder, warnings: false));
    }

    [Fact]
    public void Twenty_five_errors_keep_the_newest_twenty_listed_oldest_first_and_nothing_recorded_appends_nothing()
    {
        var recorder = Recorder();
        Assert.Equal(string.Empty, Block(recorder));
        for (var i = 1; i <= 25; i++) recorder.OnLogMessageReceived("error " + i, string.Empty, LogType.Error);

        var lines = Block(recorder).Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToArray();

        Assert.Equal(Enumerable.Range(6, 20).Select(i => "- (12:34:56)[Error] error " + i), lines);
        Assert.Equal(3, Block(recorder, maxEntries: 3).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length - 1);
        Assert.Equal(string.Empty, Block(recorder, maxEntries: 0));
    }

    [Theory]
    [InlineData(8000, 2, true)]
    [InlineData(-1, 4, false)]
    [InlineData(100, 0, false)]
    public void The_character_cap_keeps_the_newest_entries_that_fit_and_says_older_ones_were_cut(int maxChars, int kept, bool saysCut)
    {
        var recorder = Recorder();
        for (var i = 0; i < 4; i++) recorder.OnLogMessageReceived(i + new string('x', 3000), string.Empty, LogType.Error);

        var block = Block(recorder, maxChars: maxChars);

        Assert.Equal(kept, block.Split("\n- (").Length - 1);
        Assert.Equal(saysCut, block.StartsWith("\n\nLast logs:\n- [older logs truncated]", StringComparison.Ordinal));
        if (kept > 0) Assert.EndsWith("3" + new string('x', 3000), block);
    }

    [Theory]
    [InlineData(8, 8, "\n  ... (+4 more frames)")]
    [InlineData(12, 12, "")]
    [InlineData(-1, 12, "")]
    [InlineData(0, 0, "")]
    public void Stack_lines_are_limited_and_the_rest_counted(int limit, int shown, string tail)
    {
        var stack = string.Join("\n", Enumerable.Range(1, 12).Select(i => $"  at Frame{i}()   ")) + "\n\n";
        var text = RecentLogRecorder.Format(new RecentLogRecorder.Entry(LogType.Exception, "Boom", stack, Noon, 1), limit);

        var expected = "\n- (12:34:56)[Exception] Boom" + string.Concat(Enumerable.Range(1, shown).Select(i => $"\n    at Frame{i}()")) + tail;
        Assert.Equal(expected, text);
    }

    public static TheoryData<string, string> Secrets => new()
    {
        { "Request failed: Authorization: Bearer eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOiIxMjMifQ.c2lnbmF0dXJl", "eyJ" },
        { "sent bearer abcdefghijklmnopqrstuvwxyz0123456789", "abcdefghijklmnop" },
        { "session eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOiIxMjMifQ.c2lnbmF0dXJl expired", "c2lnbmF0dXJl" },
        { "GET /v2/account?token=s3cr3tS3ss10n&x=1", "s3cr3tS3ss10n" },
        { "{\"refresh_token\":\"r3fr3shT0k3n\",\"created\":false}", "r3fr3shT0k3n" },
        { "X-Api-Key: k3y-0f-th3-bu1ld", "k3y-0f-th3-bu1ld" },
        { "api-token=abc123def456", "abc123def456" },
        { "Authorization: Basic dXNlcjpwYXNzd29yZA==", "dXNlcjpwYXNzd29yZA" },
    };

    [Theory]
    [MemberData(nameof(Secrets))]
    public void Token_like_text_never_reaches_the_body(string message, string secret)
    {
        var recorder = Recorder();
        recorder.OnLogMessageReceived(message, "  at Send(" + message + ")", LogType.Error);

        var block = Block(recorder);

        Assert.DoesNotContain(secret, block, StringComparison.Ordinal);
        Assert.Contains(LogRedactor.Redacted, block, StringComparison.Ordinal);
    }

    [Fact]
    public void The_device_id_is_replaced_and_ordinary_text_is_left_alone()
    {
        var device = "device-" + Guid.NewGuid().ToString("N");
        LogRedactor.AddSecret(device);
        var recorder = Recorder();
        recorder.OnLogMessageReceived($"Signed in with device {device.ToUpperInvariant()} at level 14: 3 tokens of 5, score 7", string.Empty, LogType.Warning);

        Assert.Equal("\n\nLast logs:\n- (12:34:56)[Warning] Signed in with device [device] at level 14: 3 tokens of 5, score 7", Block(recorder));
    }

    [Fact]
    public void Messages_written_from_many_threads_at_once_all_count_and_the_ring_stays_whole()
    {
        var recorder = Recorder();
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 2000; i++) recorder.OnLogMessageReceived($"thread {thread} message {i}", string.Empty, LogType.Error);
        });

        var lines = Block(recorder).Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).ToArray();
        Assert.Equal(RecentLogRecorder.Capacity, lines.Length);
        Assert.Equal(lines.Length, lines.Distinct().Count());
        Assert.All(lines, line => Assert.Matches(@"^- \(12:34:56\)\[Error\] thread \d message \d+$", line));
    }

    [Fact]
    public void An_engine_exception_brings_its_type_and_stack_and_info_lines_are_not_kept()
    {
        var recorder = Recorder();
        try
        {
            throw new InvalidOperationException("thrown");
        }
        catch (InvalidOperationException e)
        {
            recorder.Record(new LogEntry(LogLevel.Exception, e.Message, e, null, Noon));
        }

        recorder.Record(new LogEntry(LogLevel.Info, "plain line", null, null, Noon));

        var block = Block(recorder, stackLines: -1);
        Assert.StartsWith("\n\nLast logs:\n- (12:34:56)[Exception] InvalidOperationException: thrown\n     at ", block, StringComparison.Ordinal);
        Assert.Contains(nameof(An_engine_exception_brings_its_type_and_stack_and_info_lines_are_not_kept), block, StringComparison.Ordinal);
        Assert.DoesNotContain("plain line", block, StringComparison.Ordinal);
    }

    [Fact]
    public void The_games_recorder_listens_to_the_engine_log_once_however_often_it_is_started()
    {
        // Games start side by side in one process: many starts at once still listen once.
        Parallel.For(0, 20_000, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ => RecentLogRecorder.Initialize());
        RecentLogRecorder.Initialize();

        // Other games in this process log too and may push a line out of the ring: the first line still found decides.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var mark = "once " + Guid.NewGuid().ToString("N");
            Log.Warning(mark);
            RecentLogRecorder.Entry[] entries;
            lock (RecentLogRecorder.Shared.BufferLock) entries = RecentLogRecorder.Shared.Entries.Where(entry => entry.Condition == mark).ToArray();
            if (entries.Length == 0) continue;
            Assert.Equal(1, Assert.Single(entries).Repeat);
            return;
        }

        Assert.Fail("The warning never reached the game's recorder.");
    }

    [Fact]
    public void Each_game_keeps_its_own_lines_and_another_games_start_clears_none_of_them()
    {
        // Other tests' games log side by side with these: only this test's lines are looked at.
        var tag = Guid.NewGuid().ToString("N");
        using var first = new HostFixture();
        first.Runtime.MakeCurrent();
        RecentLogRecorder.Initialize();
        Log.Warning("first game " + tag);

        using var second = new HostFixture();
        second.Runtime.MakeCurrent();
        RecentLogRecorder.Initialize();
        Log.Warning("second game " + tag);
        Assert.Equal(["second game " + tag], Conditions(RecentLogRecorder.Shared, tag));

        // A line of a thread where no game is current (a worker's) reaches every game.
        var thread = new Thread(() => Log.Error("worker " + tag));
        thread.Start();
        thread.Join();

        Assert.Equal(["second game " + tag, "worker " + tag], Conditions(RecentLogRecorder.Shared, tag));
        first.Runtime.MakeCurrent();
        Assert.Equal(["first game " + tag, "worker " + tag], Conditions(RecentLogRecorder.Shared, tag));
    }

    /// <summary>The recorder's messages that carry the tag, oldest first.</summary>
    private static List<string> Conditions(RecentLogRecorder recorder, string tag) =>
        Block(recorder).Split('\n').Where(line => line.EndsWith(tag, StringComparison.Ordinal)).Select(line => line[(line.IndexOf("] ", StringComparison.Ordinal) + 2)..]).ToList();
}
