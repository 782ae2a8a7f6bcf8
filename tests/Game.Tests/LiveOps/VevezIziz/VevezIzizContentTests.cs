/*
 * Checks the race settings and the connectivity settings copied beside the test binaries. The
 * shipped race file must parse and hold the expected counts; each damage row then changes one
 * member of that same file, so a refusal can be traced to that member alone. The probe tests load
 * the shipped folder first and then temporary folders with unusable settings, which must yield the
 * offline probe.
 */
using Newtonsoft.Json.Linq;
using VoxelVolley.Game.Art;
using VoxelVolley.Game.LiveOps.Kit;
using VoxelVolley.Game.LiveOps.VevezIziz;
using VoxelVolley.Platform.Connectivity;

namespace VoxelVolley.Game.Tests.LiveOps.VevezIziz;

/// <summary>The race's shipped content and its checks: a file the race cannot run on is refused whole.</summary>
public sealed class VevezIzizContentTests
{
    private static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "content", LiveOpsContent.Folder, VevezIzizSettings.FileName + ".json");

    /// <summary>
    /// Read afresh on each use, so no test sees another's changes.
    /// </summary>
    private static string Shipped => File.ReadAllText(ShippedPath);

    [Fact]
    public void The_shipped_race_has_eight_clouds_room_for_its_crowd_and_fallers_and_every_text()
    {
        Assert.True(LiveOpsContent.TryParse<VevezIzizSettings>(Shipped, VevezIzizSettings.FileName, out var settings, out var problem), problem);
        Assert.Equal(8, settings!.clouds.Count);
        Assert.Equal(11, settings.crowdSize);
        Assert.Equal(5, settings.fallerCount);
        Assert.True(settings.standingSpots.Count >= 17);
        Assert.Equal(3, settings.texts.infoSteps.Count);
        // The field's opponents draw their pictures from the profile's.
        Assert.True(AvatarArt.Avatars.Count >= VevezIzizController.StartingVisiblePlayerCount);
    }

    /// <summary>
    /// The shipped 5 fallers and crowd of 11 pass, while 6 and 10, one step away, are refused. The
    /// last column need only be part of the message.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        // member path, new value as JSON | what the refusal names
        { "clouds", "[]", "clouds holds 0" },
        { "fallerCount", "6", "fallerCount is 6" },
        { "crowdSize", "10", "crowdSize is 10" },
        { "standingSpots", "[{\"x\":0,\"y\":0}]", "standingSpots count is 1" },
        { "dropSpots", "[]", "dropSpots count is 0" },
        { "avatarBackgrounds", "[\"blue\"]", "avatarBackgrounds holds an entry" },
        { "findPlayersDuration", "0", "findPlayersDuration is 0" },
        { "maxPlayersPerStep", "0", "maxPlayersPerStep is 0" },
        { "texts.infoSteps", "[\"one\"]", "texts.infoSteps count is 1" },
        { "texts.title", "\"\"", "texts holds a blank entry" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_race_the_screen_cannot_show_is_refused_naming_what_is_wrong(string path, string value, string named)
    {
        var document = JObject.Parse(Shipped);
        // The dotted path reaches nested members. A path missing from the shipped file fails here,
        // so a renamed member cannot slip by. Values are parsed as JSON, which is why strings
        // carry their own quotes.
        document.SelectToken(path)!.Replace(JToken.Parse(value));

        Assert.False(LiveOpsContent.TryParse<VevezIzizSettings>(document.ToString(), VevezIzizSettings.FileName, out var settings, out var problem));
        Assert.Null(settings);
        Assert.Contains(named, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_probe_looks_at_a_public_https_address()
    {
        // The exact type matters: settings that could not be used would load as
        // OfflineConnectivityProbe and fail here.
        var probe = Assert.IsType<HttpConnectivityProbe>(ConnectivitySettings.LoadProbe(Path.Combine(AppContext.BaseDirectory, "content")));
        Assert.Equal(Uri.UriSchemeHttps, probe.Address.Scheme);
        Assert.False(probe.Address.IsLoopback);
        Assert.Equal(HttpConnectivityProbe.DefaultTimeout, probe.Timeout);
    }

    /// <summary>
    /// The rows cover plain http to another host, text that is no address, a wrong member name and
    /// broken JSON; none may throw.
    /// </summary>
    [Theory]
    [InlineData("{\"probeAddress\": \"http://probe.test/generate_204\"}")]
    [InlineData("{\"probeAddress\": \"not an address\"}")]
    [InlineData("{\"address\": \"https://probe.test/generate_204\"}")]
    [InlineData("{")]
    public void A_probe_setting_that_names_no_https_address_leaves_the_game_offline(string json)
    {
        var root = Directory.CreateTempSubdirectory("vevez-probe-").FullName;
        try
        {
            // WriteAllText creates no folders, so this one must exist first.
            Directory.CreateDirectory(Path.Combine(root, "connectivity"));
            File.WriteAllText(Path.Combine(root, ConnectivitySettings.FileName), json);
            Assert.Same(OfflineConnectivityProbe.Instance, ConnectivitySettings.LoadProbe(root));
        }
        finally
        {
            // Runs even when the assertion fails, so no folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
