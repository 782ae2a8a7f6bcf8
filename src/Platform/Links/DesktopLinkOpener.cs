using System.Diagnostics;

namespace VoxelVolley.Platform.Links;

/// <summary>
/// The desktop's link opener: <c>xdg-open</c> (the freedesktop way to open an address in the player's browser),
/// started directly, never through a shell, with the address as its one argument, so nothing in an address can
/// become a command or an option. Where xdg-open is not installed nothing opens and nothing fails.
/// </summary>
public sealed class DesktopLinkOpener : RecordingLinkOpener
{
    public const string XdgOpen = "xdg-open";

    private readonly string? _xdgOpen;

    /// <param name="searchPath">The folders to look for xdg-open in; null: the PATH of the environment.</param>
    public DesktopLinkOpener(string? searchPath = null)
    {
        foreach (var folder in (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, XdgOpen);
            if (!File.Exists(candidate)) continue;
            _xdgOpen = candidate;
            break;
        }
    }

    /// <summary>Whether the desktop has a way to open addresses.</summary>
    public bool CanOpen => _xdgOpen is not null;

    /// <summary>The started opener, while it runs; tests wait for it.</summary>
    public Process? LastProcess { get; private set; }

    protected override bool Launch(Uri address)
    {
        if (_xdgOpen is null) return false;
        var start = new ProcessStartInfo(_xdgOpen) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            LastProcess?.Dispose();
            LastProcess = Process.Start(start);
            return LastProcess is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
