using System.Diagnostics;
using System.Text.RegularExpressions;

namespace VoxelVolley.Game.Tests.Backend.Server;

/// <summary>Our server as a child process, as an operator runs it: on a port it picks and prints, over a given data folder.</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public bool HasExited => _process.HasExited;

    public static ServerProcess Start(string dataFolder)
    {
        var server = Path.Combine(AppContext.BaseDirectory, "VoxelVolley.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { server, "--port", "0", "--data", dataFolder, "--quiet" }) start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The server ended before it listened: " + process.StandardError.ReadToEnd());
            var match = ListeningLine().Match(line);
            if (match.Success) return new ServerProcess(process, int.Parse(match.Groups[1].Value));
        }

        process.Kill();
        throw new TimeoutException("The server did not say where it listens within a minute.");
    }

    /// <summary>An operator command (e.g. "support list --data DIR") run as its own process: its exit code and what it printed.</summary>
    public static (int Code, string Output) Command(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "VoxelVolley.Server.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The server command did not start.");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60))) process.Kill();
        return (process.ExitCode, output + error.GetAwaiter().GetResult());
    }

    /// <summary>Ends the server at once, with no chance to flush or close anything (SIGKILL on Linux).</summary>
    /// <remarks>
    /// The server is one process (the dotnet host runs it in its own), so the kill needs no walk of the process tree;
    /// that walk looks at every process on the machine first, long enough on a busy one for every write in flight to
    /// be answered before the kill lands.
    /// </remarks>
    public void Kill()
    {
        _process.Kill(entireProcessTree: false);
        _process.WaitForExit();
    }

    /// <summary>Freezes the server where it stands (SIGSTOP): it takes connections but answers nothing until <see cref="Resume"/>.</summary>
    public void Pause() => Signal("-STOP");

    /// <summary>Lets a paused server go on (SIGCONT).</summary>
    public void Resume() => Signal("-CONT");

    public void Dispose()
    {
        if (!_process.HasExited) Resume();
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private void Signal(string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { signal, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
    }

    [GeneratedRegex(@"^Listening on http://127\.0\.0\.1:(\d+)/")]
    private static partial Regex ListeningLine();
}
