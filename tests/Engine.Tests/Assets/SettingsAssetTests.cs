/*
 * Checks how Resources.Load fills a settings class: the property initialisers give the defaults,
 * and a JSON file in the content root's settings folder may override them. The host runs on a
 * temporary content folder, and each test writes Combo.json there before its first load. Messages
 * from the runtime are gathered in _logged, so a refused file can be checked by its error.
 */
using VoxelVolley.Engine.Tests.Support;

namespace VoxelVolley.Engine.Tests.Assets;

public sealed class SettingsAssetTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vv-content-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _logged = new();
    private readonly HeadlessHost _host;

    public SettingsAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "settings"));
        Log.ConsoleEnabled = false;
        _host = new HeadlessHost(new RuntimeOptions { ContentRoot = _content });
        _host.Runtime.MessageLogged += Capture;
    }

    public sealed class ComboSettings : SettingsAsset
    {
        public float Decay { get; set; } = 1.5f;

        public List<int> Steps { get; set; } = new() { 1, 2, 3 };

        public string Title { get; set; } = "Combo";
    }

    private void Capture(LogEntry e) => _logged.Add(e);

    [Fact]
    public void Defaults_come_from_the_class_and_a_json_override_replaces_named_members_and_lists()
    {
        File.WriteAllText(Path.Combine(_content, "settings", "Combo.json"), """{ "Decay": 2.5, "Steps": [5] }""");
        var settings = Resources.Load<ComboSettings>("Combo");
        Assert.Equal(2.5f, settings.Decay);
        // The list is replaced, not extended; appending would give 1, 2, 3, 5. Title is not named
        // in the file and keeps its default.
        Assert.Equal(new[] { 5 }, settings.Steps);
        Assert.Equal("Combo", settings.Title);
        Assert.Same(settings, Resources.Load<ComboSettings>("Combo"));
    }

    [Fact]
    public void A_broken_override_is_logged_and_the_defaults_stay()
    {
        // The value has the wrong type and the object is never closed.
        File.WriteAllText(Path.Combine(_content, "settings", "Combo.json"), """{ "Decay": "fast" """);
        var settings = Resources.Load<ComboSettings>("Combo");
        Assert.Equal(1.5f, settings.Decay);
        Assert.Equal(new[] { 1, 2, 3 }, settings.Steps);
        Assert.Contains(_logged, e => e.Level == LogLevel.Error && e.Message.Contains("Combo.json"));
    }

    /// <summary>
    /// 1e39 is finite as a double but beyond a float's range of about 3.4e38, so it is refused like
    /// the other two.
    /// </summary>
    [Theory]
    [InlineData("NaN", "NaN")]
    [InlineData("-Infinity", "-Infinity")]
    [InlineData("1e39", "1E+39")]
    public void An_override_with_a_number_that_is_not_finite_is_refused_in_one_line_naming_the_file_the_key_and_the_value(string literal, string shown)
    {
        var file = Path.Combine(_content, "settings", "Combo.json");
        File.WriteAllText(file, "{ \"Steps\": [7], \"Decay\": " + literal + " }");

        var settings = Resources.Load<ComboSettings>("Combo");

        Assert.Equal(1.5f, settings.Decay);
        // Steps stands before the bad key in the file, so its default shows that nothing is
        // applied from a refused file.
        Assert.Equal(new[] { 1, 2, 3 }, settings.Steps);
        var error = Assert.Single(_logged, e => e.Level == LogLevel.Error);
        Assert.Equal($"{file}: \"Decay\" is {shown}, not a finite number; the settings' defaults stay.", error.Message);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }
}
