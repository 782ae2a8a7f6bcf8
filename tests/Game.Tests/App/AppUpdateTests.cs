using System.Diagnostics;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Tests.Backend.Online;
using VoxelVolley.Game.Tests.Backend.Server;
using VoxelVolley.Platform.Links;
using VoxelVolley.Server;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App;

/// <summary>The update prompt: version order, which pages it may open and how, and the prompt from a flag on our server.</summary>
[LongRunning]
[CasesApart]
public sealed class AppUpdateTests : ServerPlayerTests
{
    private static readonly string[] Hosts = ["voxelvolley.net", "www.voxelvolley.net"];

    private readonly string _bin = Directory.CreateTempSubdirectory("voxelvolley-bin-").FullName;

    public AppUpdateTests(ServerFixture server)
        : base(server)
    {
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing) Directory.Delete(_bin, recursive: true);
    }

    [Theory]
    [InlineData("2.45.1", "2.45", true)]
    [InlineData("2.45.1", "2.45.1", false)]
    [InlineData("2.45", "2.45.1", false)]
    [InlineData("3", "2.99.9", true)]
    [InlineData("3", "3.0", false)]
    [InlineData("1.2.0", "1.2", true)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("2.10", "2.9", true)]
    [InlineData("1.2.3.4", "1.2.3", true)]
    [InlineData(" 2.46 ", "2.45", true)]
    [InlineData("2.46-beta", "2.45", null)]
    [InlineData("1.2.3.4.5", "1.0", null)]
    [InlineData("v2", "1.0", null)]
    [InlineData("-3", "1.0", null)]
    [InlineData("2.46", "", null)]
    public void Versions_compare_number_by_number_and_a_missing_number_ranks_below_zero(string released, string installed, bool? newer) =>
        Assert.Equal(newer, AppUpdateManager.IsNewer(released, installed));

    [Theory]
    [InlineData("https://voxelvolley.net/download", true)]
    [InlineData("https://WWW.VoxelVolley.net/linux?from=game#top", true)]
    [InlineData("https://voxelvolley.net:8443/download", true)]
    [InlineData("http://voxelvolley.net/download", false)]
    [InlineData("file:///usr/bin/xterm", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://voxelvolley.net.example.com/", false)]
    [InlineData("https://example.com/voxelvolley.net", false)]
    [InlineData("https://player:secret@voxelvolley.net/", false)]
    [InlineData("--new-window https://voxelvolley.net/", false)]
    [InlineData("https://voxelvolley.net/ --help", false)]
    [InlineData("https://voxelvolley.net/\n-e", false)]
    [InlineData("", false)]
    public void Only_an_https_page_on_an_allowed_host_may_be_opened(string url, bool opens) =>
        Assert.Equal(opens, AppUpdateManager.CheckedPage(url, Hosts) is not null);

    [Fact]
    public void The_desktop_opener_hands_the_address_to_xdg_open_as_one_argument_without_a_shell()
    {
        var record = Path.Combine(_bin, "arguments.txt");
        var script = Path.Combine(_bin, DesktopLinkOpener.XdgOpen);
        File.WriteAllText(script, $"#!/bin/sh\necho \"$#\" > '{record}'\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var opener = new DesktopLinkOpener(_bin);
        var page = AppUpdateManager.CheckedPage("https://voxelvolley.net/get?os=linux&from=game;$(reboot)'`x`", Hosts)!;

        Assert.True(opener.Open(page));
        Assert.True(opener.LastProcess!.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(["1", page.AbsoluteUri], File.ReadAllLines(record));

        File.Delete(record);
        Assert.False(opener.Open(new Uri("http://voxelvolley.net/")));
        Assert.False(opener.Open(new Uri("file:///usr/bin/xterm")));
        Assert.False(File.Exists(record));
        Assert.False(new DesktopLinkOpener(Path.Combine(_bin, "nowhere")).Open(page));
    }

    [Theory]
    [InlineData(true, new[] { AppUpdateManager.UpdateButton, "" })]
    [InlineData(false, new[] { AppUpdateManager.UpdateButton })]
    public void A_newer_release_on_the_servers_flag_prompts_and_update_opens_the_page_and_leaves_the_prompt(bool closable, string[] buttons)
    {
        SetFlag($$"""{"closeButtonAvailable": {{(closable ? "true" : "false")}}, "releasedDesktopVersion": "99.1", "desktopUrl": "https://voxelvolley.net/download", "message": "Version 99.1 is out."}""");
        using var game = new ServerGame(Server.Endpoint, ServerFixture.NewDeviceId(), Folders.New());
        game.StepUntil(() => Shown()?.title == AppUpdateManager.Title, "the update prompt shows");

        Assert.Equal("Version 99.1 is out.", Shown()!.message);
        Assert.Equal(buttons, Shown()!.buttons.Select(b => b.label));
        var opener = (RecordingLinkOpener)PlatformServices.Require<ILinkOpener>(game.Runtime);
        Assert.Empty(opener.Opened);
        var first = Shown();
        game.Host.RunOnMainThread(() => GenericDialog.Instance!.OnButtonClicked(0));
        game.Host.Step(30);

        Assert.Equal([new Uri("https://voxelvolley.net/download")], opener.Opened);
        Assert.Equal(AppUpdateManager.Title, Shown()?.title);
        Assert.NotSame(first, Shown());
    }

    [Theory]
    [InlineData("""{"releasedDesktopVersion": "VERSION", "desktopUrl": "https://voxelvolley.net/download"}""", "the same version")]
    [InlineData("""{"releasedDesktopVersion": "99.1", "desktopUrl": ""}""", "no page")]
    [InlineData("""{"releasedDesktopVersion": "99.1", "desktopUrl": "https://voxelvolley.net/download", "checkByRoundSystem": true}""", "not in round mode")]
    [InlineData("""{"releasedDesktopVersion": "99.1", "desktopUrl": "file:///usr/bin/xterm"}""", "a page that may not be opened")]
    [InlineData("""{"releasedDesktopVersion": "99.1.x", "desktopUrl": "https://voxelvolley.net/download"}""", "an unreadable version")]
    [InlineData("""{"releasedAndroidVersion": "99.1", "androidUrl": "https://voxelvolley.net/download"}""", "only a phone's release")]
    public void No_prompt_shows_for(string flag, string why)
    {
        SetFlag(flag.Replace("VERSION", VersionDataSo.Current.versionCode, StringComparison.Ordinal));
        using var game = new ServerGame(Server.Endpoint, ServerFixture.NewDeviceId(), Folders.New());
        game.StepUntil(() => AppUpdateManager.Instance is { IsChecked: true }, "the update check has run");
        game.Host.Step(30);

        Assert.True(Shown()?.title != AppUpdateManager.Title, why);
        Assert.Empty(((RecordingLinkOpener)PlatformServices.Require<ILinkOpener>(game.Runtime)).Opened);
    }

    // The operator's command on the server's data folder, run in this process: as a child process it cost each
    // case a runtime's start (what it prints on a failure goes to the test's output).
    private void SetFlag(string json) =>
        Assert.Equal(0, ServerProgram.Main(["flag", "set", SatoriAppUpdateFlag.DefaultKey, json, "--data", Server.DataFolder]).GetAwaiter().GetResult());
}
