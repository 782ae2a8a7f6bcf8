using System.Globalization;

namespace VoxelVolley.Desktop;

/// <summary>
/// How far a slow command has come, on standard error so that what it prints on standard output stays its result:
/// a bar redrawn in place where standard error is a terminal, a line per step where it goes to a file or a pipe.
/// Safe to call from several threads.
/// </summary>
public sealed class ProgressReport : IDisposable
{
    private const int BarWidth = 30;

    private readonly object _gate = new();
    private readonly string _what;
    private readonly TextWriter _output;
    private readonly bool _bar;
    private bool _drawn;

    /// <param name="what">What is counted, as the line names it ("levels checked").</param>
    /// <param name="output">Where it goes; standard error by default.</param>
    /// <param name="bar">Draw a bar in place; by default when standard error is a terminal.</param>
    public ProgressReport(string what, TextWriter? output = null, bool? bar = null)
    {
        _what = what;
        _output = output ?? Console.Error;
        _bar = bar ?? (output is null && !Console.IsErrorRedirected);
    }

    /// <summary>Step <paramref name="done"/> of <paramref name="total"/> has ended; <paramref name="step"/> names it.</summary>
    public void Report(string step, int done, int total)
    {
        lock (_gate)
        {
            if (_bar)
            {
                var filled = total <= 0 ? BarWidth : Math.Clamp(done * BarWidth / total, 0, BarWidth);
                _output.Write(string.Create(CultureInfo.InvariantCulture, $"\r[{new string('#', filled)}{new string('.', BarWidth - filled)}] {done}/{total} {_what} ({step})\u001b[K"));
                _drawn = true;
            }
            else
            {
                _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{done}/{total} {_what}: {step}"));
            }

            _output.Flush();
        }
    }

    /// <summary>Ends the bar's line, so what follows starts on a line of its own.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (!_drawn) return;
            _output.WriteLine();
            _drawn = false;
        }
    }
}
