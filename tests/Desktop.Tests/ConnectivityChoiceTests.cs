/*
 * Builds boot options from two command lines, one with a server and one empty, and checks which
 * connectivity probe each one's platform creates for a headless runtime.
 */
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Platform.Connectivity;

namespace VoxelVolley.Desktop.Tests;

/// <summary>Where the front door points the connectivity probe: at the game server when there is one.</summary>
public sealed class ConnectivityChoiceTests : IDisposable
{
    /// <summary>
    /// Created at once for each test, so Dispose can delete it without asking whether it exists.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vv-connectivity-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void With_a_server_the_probe_asks_its_connectivity_route_and_without_one_the_platforms_own_choice_stands()
    {
        using var host = new HeadlessHost();
        // The address ends in a slash on purpose: the expected probe address below has just one
        // before the route.
        var withServer = Program.BootOptions(CommandLine.Parse(["--server", "http://127.0.0.1:7350/", "--server-key", "k", "--liveops-key", "l"]), _folder, Game.App.Platform.Headless);
        var without = Program.BootOptions(CommandLine.Parse([]), _folder, Game.App.Platform.Headless);

        var probe = Assert.IsType<HttpConnectivityProbe>(withServer.Platform.Connectivity(host.Runtime));
        Assert.Equal(new Uri("http://127.0.0.1:7350/connectivity"), probe.Address);
        // Compares by reference: without a server the shared offline instance itself must come
        // back.
        Assert.Same(OfflineConnectivityProbe.Instance, without.Platform.Connectivity(host.Runtime));
    }
}
