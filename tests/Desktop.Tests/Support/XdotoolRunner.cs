namespace VoxelVolley.Desktop.Tests;

/// <summary>Runs xdotool, which sends real X input events to the test's windows.</summary>
internal static class XdotoolRunner
{
    /// <summary>Its output, trimmed; fails the test when it fails.</summary>
    public static string Run(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "xdotool failed: " + process.StandardError.ReadToEnd());
        return output.Trim();
    }

    /// <summary>The first window of this test process.</summary>
    public static string OwnWindow() => Run("search", "--pid", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n')[0];
}
