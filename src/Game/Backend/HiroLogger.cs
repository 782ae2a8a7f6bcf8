/*
 * Passes log calls made through Nakama's logger interface to the engine's log, with debug and
 * information lines sharing one level. The format variants build their text in one private helper
 * first.
 */
using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The log of the backend clients and systems, on the engine's log: information lines only with verbose
/// logging, warnings and errors always.
/// </summary>
public sealed class HiroLogger : Nakama.ILogger
{
    private readonly bool _verboseLogging;

    public HiroLogger(bool verboseLogging) => this._verboseLogging = verboseLogging;

    public bool VerboseLogging => _verboseLogging;

    public void DebugFormat(string format, params object[] args)
    {
        // The check comes before the formatting, so with verbose logging off a malformed format
        // cannot throw here.
        if (_verboseLogging) Log.Info(Format(format, args));
    }

    public void Info(string message)
    {
        if (_verboseLogging) Log.Info(message);
    }

    public void InfoFormat(string format, params object[] args)
    {
        if (_verboseLogging) Log.Info(Format(format, args));
    }

    public void Warn(string message) => Log.Warning(message);

    public void WarnFormat(string format, params object[] args) => Log.Warning(Format(format, args));

    public void Error(string message) => Log.Error(message);

    public void ErrorFormat(string format, params object[] args) => Log.Error(Format(format, args));

    /// <summary>
    /// Without arguments the format is returned untouched, so literal braces, as in {"a":1}, do not
    /// throw; with arguments they must be doubled. The invariant culture writes 1.5 with a point
    /// whatever the machine's locale.
    /// </summary>
    private static string Format(string format, object[] args) => args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, format, args) : format;
}
