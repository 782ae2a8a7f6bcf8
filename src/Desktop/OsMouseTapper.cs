using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using VoxelVolley.Engine;
using VoxelVolley.Game.DevTools;

namespace VoxelVolley.Desktop;

/// <summary>
/// The whole-game player's finger in a window, through the operating system's mouse: each press and release is
/// an X input event sent by xdotool to this process's window, so the tap travels the whole way a person's click
/// does (the X server, the window's input, the game's pointer). Screen points count from the bottom-left, the
/// window's pixels from the top-left.
/// </summary>
public sealed class OsMouseTapper : IScreenTapper
{
    private string? _window;

    public void Press(Vector2 point) => Send(point, "mousedown");

    public void Release(Vector2 point) => Send(point, "mouseup");

    private void Send(Vector2 point, string button)
    {
        if (_window is null)
        {
            _window = Xdotool("search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            Log.Info(WholeGamePlayer.LogPrefix + "clicks with the system mouse, through xdotool, on window " + _window);
        }

        var x = ((int)MathF.Round(point.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(Screen.Height - point.Y)).ToString(CultureInfo.InvariantCulture);
        Xdotool("mousemove", "--window", _window, x, y, button, "1");
    }

    /// <summary>Runs xdotool to its end and hands back what it printed; a failure to run it is one clear error.</summary>
    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
            var output = process.StandardOutput.ReadToEnd();
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error.Trim()}");
            return output;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("--os-mouse clicks through xdotool, which could not be run: " + e.Message, e);
        }
    }
}
