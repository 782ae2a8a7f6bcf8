namespace VoxelVolley.Desktop.Tests;

/// <summary>Runs xdotool, which sends real X input events to the test's windows.</summary>
internal static class XdotoolRunner
{
    /// <summary>Its output, trimmed, on this process's display; fails the test when it fails.</summary>
    public static string Run(params string[] args) => On(null, args);

    /// <summary>Its output, trimmed, on <paramref name="display"/> (this process's display when null); fails the test when it fails.</summary>
    public static string On(TestDisplay? display, params string[] args)
    {
        var (code, output, error) = Start(display, args);
        Assert.True(code == 0, "xdotool failed: " + error);
        return output;
    }

    /// <summary>The first window of this test process.</summary>
    public static string OwnWindow() => Run("search", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];

    /// <summary>The first window (the first one mapped, with <paramref name="onlyVisible"/>) of the process <paramref name="pid"/> on <paramref name="display"/>; null while it has none.</summary>
    public static string? WindowOf(TestDisplay display, int pid, bool onlyVisible = false)
    {
        var pidText = pid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (code, output, _) = Start(display, onlyVisible ? ["search", "--onlyvisible", "--pid", pidText] : ["search", "--pid", pidText]);
        return code == 0 && output.Length > 0 ? output.Split('\n')[0] : null;
    }

    private static (int Code, string Output, string Error) Start(TestDisplay? display, string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        display?.ApplyTo(start);
        using var process = System.Diagnostics.Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Trim(), error.Result);
    }
}
