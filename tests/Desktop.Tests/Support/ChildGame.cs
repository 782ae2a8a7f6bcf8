using System.Diagnostics;
using System.Text;
using System.Text.Json;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// The built executable run as a child process on a data folder, and what it left there: its preference file,
/// read as the game stores it (each value under "values" with its "kind" and "value"; the save is one JSON text).
/// </summary>
internal sealed class ChildGame : IDisposable
{
    /// <summary>The children not yet ended, which the end of the test process ends too (a case left running, a run cut short).</summary>
    private static readonly HashSet<ChildGame> Live = new();

    private readonly Process _process;
    private readonly StringBuilder _output = new();

    static ChildGame()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            lock (Live)
            {
                foreach (var child in Live.ToList()) child.Kill();
            }
        };
    }

    private ChildGame(Process process)
    {
        _process = process;
    }

    /// <summary>
    /// The game as a player gets it: published beside the tests by their build (see the project file), compiled ahead
    /// of time, so a start compiles little code before its first frame; started by its apphost.
    /// </summary>
    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "child-game", OperatingSystem.IsWindows() ? "VoxelVolley.exe" : "VoxelVolley");

    public static ChildGame Start(params string[] args) => Start(args, withoutDisplay: false);

    /// <summary>
    /// Starts the executable; <paramref name="withoutDisplay"/> takes the display's names out of its environment, as
    /// on a server, <paramref name="display"/> (when given) is the only display it sees, and
    /// <paramref name="tempFolder"/> (when given) is its TMPDIR.
    /// </summary>
    public static ChildGame Start(IReadOnlyList<string> args, bool withoutDisplay, string? tempFolder = null, TestDisplay? display = null)
    {
        var info = new ProcessStartInfo(ExecutablePath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        // A child game lives for seconds to minutes: the profile the runtime would gather to recompile hot code
        // costs more than it wins back there (about a sixth of the processor time of a headless run of 8 levels).
        info.Environment.TryAdd("DOTNET_TieredPGO", "0");
        if (withoutDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }

        display?.ApplyTo(info);
        if (tempFolder is not null) info.Environment["TMPDIR"] = tempFolder;

        var process = Process.Start(info) ?? throw new InvalidOperationException("The executable did not start.");
        var child = new ChildGame(process);
        lock (Live) Live.Add(child);
        process.OutputDataReceived += (_, e) => child.Append(e.Data);
        process.ErrorDataReceived += (_, e) => child.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Runs the executable to its end; its exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(TimeSpan timeout, params string[] args) => Run(timeout, args, withoutDisplay: false);

    public static (int Code, string Output) Run(TimeSpan timeout, IReadOnlyList<string> args, bool withoutDisplay, string? tempFolder = null, TestDisplay? display = null)
    {
        using var child = Start(args, withoutDisplay, tempFolder, display);
        if (!child._process.WaitForExit(timeout))
        {
            child.Kill();
            throw new TimeoutException($"The executable did not finish in {timeout.TotalSeconds} s: {child.Output}");
        }

        child._process.WaitForExit();
        return (child._process.ExitCode, child.Output);
    }

    /// <summary>Whether the game's log file in <paramref name="dataFolder"/> holds <paramref name="text"/> (read beside the writing game).</summary>
    public static bool LogHas(string dataFolder, string text)
    {
        var log = GameLogFile.PathIn(dataFolder);
        if (!File.Exists(log)) return false;
        using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
    }

    /// <summary>
    /// <paramref name="use"/> on a data folder of its own, made for it (empty) and deleted after it: for runs side by
    /// side, which must not share a save. It lies in memory (/dev/shm) where the machine has it, else under the
    /// temporary folder: a game flushes its preference file to disk at every save, which on a disk shared with other
    /// work queues behind it, while a SIGKILL, which is what these runs meet, loses nothing a flush would keep.
    /// </summary>
    public static T InFreshDataFolder<T>(string name, Func<string, T> use)
    {
        ArgumentNullException.ThrowIfNull(use);
        var parent = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var folder = Path.Combine(parent, "vv-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return use(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public string Output
    {
        get
        {
            lock (_output) return _output.ToString();
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>The operating system's id of the process.</summary>
    public int Id => _process.Id;

    /// <summary>Waits for the process to end by itself; its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"The executable did not finish in {timeout.TotalSeconds} s: {Output}");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>
    /// Ends the process at once, as the operating system does to a killed app (SIGKILL on Linux): nothing of it runs
    /// after. Only the game is killed, as an app is: a helper it started (a link opener, a notification) lives out
    /// its own short life. Killing the whole tree looked up every process on the machine first, 0.1 to 0.2 s a kill
    /// on a busy one, which a run killed a hundred times paid a hundred times.
    /// </summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: false);
        _process.WaitForExit();
        lock (Live) Live.Remove(this);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    /// <summary>The stored value of a preference key in the folder's file, or null when the file or the key is missing.</summary>
    public static JsonElement? Preference(string dataDir, string key)
    {
        var file = Path.Combine(dataDir, "prefs.json");
        if (!File.Exists(file)) return null;
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        return document.RootElement.GetProperty("values").TryGetProperty(key, out var entry) ? entry.GetProperty("value").Clone() : null;
    }

    /// <summary>The player's save document in the folder's file, as text; null without one.</summary>
    public static string? SaveText(string dataDir) => Preference(dataDir, "CloudSave_0")?.GetString();

    /// <summary>One field of the player's save document in the folder's file.</summary>
    public static long SaveField(string dataDir, string field)
    {
        var text = Preference(dataDir, "CloudSave_0")?.GetString() ?? throw new InvalidOperationException("There is no save in " + dataDir);
        using var save = JsonDocument.Parse(text);
        return save.RootElement.GetProperty(field).GetInt64();
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
    }
}
