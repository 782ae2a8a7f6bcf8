using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Level.Board;

/// <summary>
/// The pictures of one difficulty's look. A picture that was not set is made by <see cref="Painter"/> the first
/// time it is read, so a look costs nothing until a screen shows it.
/// </summary>
public sealed class EnvironmentSprites
{
    private Sprite? _settings, _preLevelMenuHeader, _preLevelMenuLabel, _preLevelButtonLabel, _speedUpButtonBg, _speedUpTimePanelBg;

    /// <summary>Makes a missing picture by its name; null leaves missing pictures missing.</summary>
    [JsonIgnore]
    public Func<string, Sprite?>? Painter { get; set; }

    [JsonIgnore]
    public Sprite? settings { get => _settings ??= Paint(nameof(settings)); set => _settings = value; }

    [JsonIgnore]
    public Sprite? preLevelMenuHeader { get => _preLevelMenuHeader ??= Paint(nameof(preLevelMenuHeader)); set => _preLevelMenuHeader = value; }

    [JsonIgnore]
    public Sprite? preLevelMenuLabel { get => _preLevelMenuLabel ??= Paint(nameof(preLevelMenuLabel)); set => _preLevelMenuLabel = value; }

    [JsonIgnore]
    public Sprite? preLevelButtonLabel { get => _preLevelButtonLabel ??= Paint(nameof(preLevelButtonLabel)); set => _preLevelButtonLabel = value; }

    [JsonIgnore]
    public Sprite? speedUpButtonBg { get => _speedUpButtonBg ??= Paint(nameof(speedUpButtonBg)); set => _speedUpButtonBg = value; }

    [JsonIgnore]
    public Sprite? speedUpTimePanelBg { get => _speedUpTimePanelBg ??= Paint(nameof(speedUpTimePanelBg)); set => _speedUpTimePanelBg = value; }

    private Sprite? Paint(string name) => Painter?.Invoke(name);
}
