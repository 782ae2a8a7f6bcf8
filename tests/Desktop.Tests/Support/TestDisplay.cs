using System.Buffers.Binary;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace VoxelVolley.Desktop.Tests;

/// <summary>
/// An X server of one test's own (Xvfb, on a free display number it picks itself, reached with a cookie of its own),
/// so the windows of that test's child games, the mouse that clicks them and the focus they take are shared with
/// no other test: tests with such windows run side by side, each on its own display. A child game or xdotool
/// reaches it through <see cref="ApplyTo"/>.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    /// <summary>The only authorization protocol an X server of ours takes: a 16-byte cookie.</summary>
    public const string AuthorizationName = "MIT-MAGIC-COOKIE-1";

    /// <summary>Long enough for a server start on a loaded machine; only a server that never starts takes it.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    /// <summary>The servers not yet stopped, which the end of the test process stops too (a case left running).</summary>
    private static readonly HashSet<TestDisplay> Live = new();

    private readonly Process _server;
    private readonly string _folder;
    private readonly StringBuilder _errors;

    static TestDisplay()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            lock (Live)
            {
                foreach (var display in Live.ToList()) display.Dispose();
            }
        };
    }

    private TestDisplay(Process server, string folder, StringBuilder errors, string name, byte[] cookie)
    {
        _server = server;
        _folder = folder;
        _errors = errors;
        Name = name;
        Cookie = cookie;
    }

    /// <summary>The display's name, as DISPLAY takes it (":N").</summary>
    public string Name { get; }

    /// <summary>The authority file that holds the display's cookie, as XAUTHORITY takes it.</summary>
    public string AuthorityFile => Path.Combine(_folder, "Xauthority");

    /// <summary>The cookie the server asks of every client.</summary>
    public byte[] Cookie { get; }

    /// <summary>Starts the server (as xvfb-run does: one 1280 x 1600 screen of 24-bit colour) and returns once it takes clients.</summary>
    public static TestDisplay Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vv-display-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var cookie = RandomNumberGenerator.GetBytes(16);
        var authority = Path.Combine(folder, "Xauthority");
        File.WriteAllBytes(authority, AuthorityEntry(cookie));

        // -displayfd: the server picks a display number no other server holds and prints it once it is ready.
        var info = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-auth", authority, "-nolisten", "tcp", "-noreset", "-screen", "0", "1280x1600x24" }) info.ArgumentList.Add(arg);
        Process server;
        try
        {
            server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }

        var errors = new StringBuilder();
        server.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.AppendLine(e.Data);
        };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        var display = new TestDisplay(server, folder, errors, ":" + (number.Wait(StartLimit) ? number.Result?.Trim() : null), cookie);
        lock (Live) Live.Add(display);
        if (display.Name.Length < 2 || !int.TryParse(display.Name.AsSpan(1), out _))
        {
            display.Dispose();
            Assert.Fail("Xvfb gave no display number: " + display.Errors);
        }

        return display;
    }

    /// <summary>What the server printed (its errors and warnings).</summary>
    public string Errors
    {
        get
        {
            lock (_errors) return _errors.ToString();
        }
    }

    /// <summary>Points a child process (a game, xdotool) at this display and no other.</summary>
    public void ApplyTo(ProcessStartInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        info.Environment["DISPLAY"] = Name;
        info.Environment["XAUTHORITY"] = AuthorityFile;
        info.Environment.Remove("WAYLAND_DISPLAY");
    }

    public void Dispose()
    {
        lock (Live)
        {
            if (!Live.Remove(this)) return;
        }

        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// One entry of an authority file (each field a big-endian 16-bit length and its bytes): the wildcard family
    /// with no address and no display number, so it answers for whatever number the server picks.
    /// </summary>
    private static byte[] AuthorityEntry(byte[] cookie)
    {
        var name = Encoding.ASCII.GetBytes(AuthorizationName);
        var entry = new byte[2 + 2 + 2 + 2 + name.Length + 2 + cookie.Length];
        BinaryPrimitives.WriteUInt16BigEndian(entry, 0xFFFF);
        var at = 6;
        BinaryPrimitives.WriteUInt16BigEndian(entry.AsSpan(at), (ushort)name.Length);
        name.CopyTo(entry, at + 2);
        at += 2 + name.Length;
        BinaryPrimitives.WriteUInt16BigEndian(entry.AsSpan(at), (ushort)cookie.Length);
        cookie.CopyTo(entry, at + 2);
        return entry;
    }
}
