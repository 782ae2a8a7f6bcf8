using System.Globalization;
using System.Text;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The game's log file, logs/VoxelVolley.log in the data folder: every engine log line at Info and above, one per
/// line with its UTC time, secrets taken out (<see cref="LogRedactor"/>), written through at once so a killed game
/// loses nothing it logged. Each start moves the last run's file to VoxelVolley.1.log (and that one to .2, and so
/// on), keeping <see cref="KeptRuns"/> earlier runs; a run stops writing at <see cref="MaxBytes"/>, with a line
/// saying so. A folder or file the game cannot write costs the log, not the game. A data wipe empties the log too
/// (<see cref="Clear"/>).
/// </summary>
public sealed class GameLogFile : IDisposable
{
    public const string FolderName = "logs";

    public const string FileName = "VoxelVolley.log";

    /// <summary>Earlier runs kept beside the current one.</summary>
    public const int KeptRuns = 3;

    /// <summary>The most a run writes; what comes after is dropped.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    public const string CapLine = "The log reached its size cap; later lines of this run are not written.";

    private static readonly List<GameLogFile> s_open = [];

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private StreamWriter? _writer;
    private long _written;
    private bool _disposed;

    private GameLogFile(StreamWriter writer, string path, long maxBytes)
    {
        _writer = writer;
        Path = path;
        _maxBytes = maxBytes;
    }

    /// <summary>The file this run writes.</summary>
    public string Path { get; }

    /// <summary>Where the log of a game on <paramref name="dataFolder"/> lives.</summary>
    public static string PathIn(string dataFolder) => System.IO.Path.Combine(dataFolder, FolderName, FileName);

    /// <summary>
    /// Rotates the earlier runs' files and starts this run's, listening to the engine log; null (with a line on
    /// standard error) when the folder or the file cannot be written.
    /// </summary>
    public static GameLogFile? Open(string dataFolder, long maxBytes = MaxBytes)
    {
        var path = PathIn(dataFolder);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            Rotate(path);
            var file = new GameLogFile(NewWriter(path), path, maxBytes);
            lock (s_open) s_open.Add(file);
            Log.MessageLogged += file.Write;
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {path} cannot be written ({e.Message}); the game runs without it.");
            return null;
        }
    }

    /// <summary>The file of the run <paramref name="runsAgo"/> before this one (0: this run).</summary>
    public static string RunFile(string logPath, int runsAgo) => runsAgo == 0
        ? logPath
        : System.IO.Path.Combine(System.IO.Path.GetDirectoryName(logPath)!, System.IO.Path.GetFileNameWithoutExtension(logPath) + "." + runsAgo.ToString(CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(logPath));

    /// <summary>
    /// Empties the log of a game on <paramref name="dataFolder"/>, for a wipe of the player's data: the earlier runs'
    /// files are deleted, and the file this process writes there starts again, empty, and takes the lines that come
    /// after. That file is emptied in place rather than deleted: an open file deleted on Linux goes on taking the
    /// run's lines where nobody can read them. A file no run here has open, or that cannot start again, is deleted;
    /// one that cannot be is logged and the others are still tried. The number of files deleted or emptied.
    /// </summary>
    public static int Clear(string dataFolder)
    {
        var path = PathIn(dataFolder);
        GameLogFile? open;
        lock (s_open) open = s_open.Find(file => string.Equals(System.IO.Path.GetFullPath(file.Path), System.IO.Path.GetFullPath(path), StringComparison.Ordinal));
        var restarted = open?.Restart() == true;
        var cleared = restarted ? 1 : 0;
        for (var runsAgo = restarted ? 1 : 0; runsAgo <= KeptRuns; runsAgo++)
        {
            var file = RunFile(path, runsAgo);
            try
            {
                if (!File.Exists(file)) continue;
                File.Delete(file);
                cleared++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The log file '{file}' could not be deleted in the data wipe: {e.Message}");
            }
        }

        return cleared;
    }

    public void Dispose()
    {
        Log.MessageLogged -= Write;
        lock (s_open) s_open.Remove(this);
        lock (_gate)
        {
            _disposed = true;
            _writer?.Dispose();
            _writer = null;
        }
    }

    private static StreamWriter NewWriter(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), new UTF8Encoding(false)) { AutoFlush = true };

    /// <summary>Starts this run's file again, empty (also after the size cap closed it); false when it cannot be written.</summary>
    private bool Restart()
    {
        lock (_gate)
        {
            if (_disposed) return false;
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
                // What was buffered belonged to the lines being thrown away.
            }

            _writer = null;
            _written = 0;
            try
            {
                _writer = NewWriter(Path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The log file {Path} cannot be started again ({e.Message}); the game runs without it.");
                return false;
            }
        }
    }

    private static void Rotate(string path)
    {
        File.Delete(RunFile(path, KeptRuns));
        for (var runsAgo = KeptRuns - 1; runsAgo >= 0; runsAgo--)
        {
            var from = RunFile(path, runsAgo);
            if (File.Exists(from)) File.Move(from, RunFile(path, runsAgo + 1), overwrite: true);
        }
    }

    private void Write(LogEntry entry)
    {
        var line = LogRedactor.Redact(entry.TimeUtc.ToString("yyyy-MM-dd HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + entry) + Environment.NewLine;
        lock (_gate)
        {
            if (_writer is null) return;
            try
            {
                var bytes = Encoding.UTF8.GetByteCount(line);
                if (_written + bytes > _maxBytes)
                {
                    _writer.WriteLine(CapLine);
                    _writer.Dispose();
                    _writer = null;
                    return;
                }

                _writer.Write(line);
                _written += bytes;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk ends the log; the game and its other log sinks carry on.
                var writer = _writer;
                _writer = null;
                try
                {
                    writer?.Dispose();
                }
                catch (IOException)
                {
                    // What could not be written stays unwritten.
                }
            }
        }
    }
}
