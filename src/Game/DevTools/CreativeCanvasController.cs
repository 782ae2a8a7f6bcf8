using System.Globalization;
using System.Text;
using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.LiveOps.VevezIziz;

namespace VoxelVolley.Game.DevTools;

/// <summary>
/// The developer panel, a scene manager that exists for every player from the loader scene on. It holds the
/// developer log (every <see cref="EventManager.OnDeveloperMessage"/>) and the live tuning sliders: it is the
/// game's <see cref="ITuningSource"/>, and gameplay reads <see cref="GameTuning"/> at every use, so a tester who
/// moves a slider changes the running game at once.
/// </summary>
public sealed class CreativeCanvasController : SingletonBehaviour<CreativeCanvasController>, ITuningSource
{
    private const string Separator = "\n<color=#000E29>-----------------------------------</color>\n";

    // The tuning sliders. A scene may set its own; any left unset are made when the panel wakes, at the values below.
    public CreativeSlider? idleRotationSpeedNoneBlasterShooting;
    public CreativeSlider? idleRotationSpeed1BlasterShooting;
    public CreativeSlider? idleRotationSpeed2BlasterShooting;
    public CreativeSlider? idleRotationSpeed3BlasterShooting;
    public CreativeSlider? idleRotationSpeed4BlasterShooting;
    public CreativeSlider? idleRotationSpeed5OrMoreBlasterShooting;
    public CreativeSlider? rainbowShooterEnabled;
    public CreativeSlider? rainbowShooterRequiredBulletCount;
    public CreativeSlider? rainbowShooterDrainPerSecond;
    public CreativeSlider? rainbowShooterDrainGracePeriod;
    public CreativeSlider? rainbowShooterBulletCount;
    public CreativeSlider? seasonPassIncreaseAmountOfCubePerLevel;
    public CreativeSlider? yarrowLeagueIncreaseAmountOfTrophyPerLevel;
    public CreativeSlider? crownTournamentIncreaseAmountOfCrownPerLevel;
    public CreativeSlider? jewelIncreaseAmountOfPerBlasterJewel;

    private readonly StringBuilder _logsStringBuilder = new(2048);
    private SavedBool? _rainbowShooterEnabledSaved;

    /// <summary>The whole developer log, as the panel's log view shows it.</summary>
    public string LogText => _logsStringBuilder.ToString();

    /// <summary>Raised with each text written to the developer log, after it is appended; a host that runs the game without the panel's view (the auto-player's console run) prints it.</summary>
    public event Action<string>? MessageLogged;

    /// <summary>How long the shortcuts that take a feature to just before its end leave it.</summary>
    public static TimeSpan CreativeTimeLeft { get; } = TimeSpan.FromSeconds(10);

    /// <summary>Starts the vevez iziz afresh, its entry reward ready again, and quits so the next start opens it anew.</summary>
    public void ResetVevezIziz()
    {
        VevezIzizController.VevezIzizIsEntryRewardReady = true;
        VevezIzizController.ResetVevezIziz();
        SaveManager.Save();
        Application.Quit();
    }

    /// <summary>Leaves the vevez iziz's current countdown (a failed run's wait, a run's day, the cycle) 10 seconds before its end.</summary>
    public void SetVevezIzizTo10SecondsBeforeReset() => VevezIzizController.SetTimeLeftForCreative(CreativeTimeLeft);

    /// <summary>Appends one entry: the local time, the text and a separator line. Main thread only.</summary>
    public void LogMessage(string text)
    {
        _logsStringBuilder
            .Append("<color=#000E29>[")
            .Append(Time.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture))
            .Append("]</color> ")
            .Append(text)
            .Append(Separator);
        MessageLogged?.Invoke(text);
    }

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        foreach (var range in CreativeTuning.Sliders) range.Field(this) ??= MakeSlider(range);

        // The scene value only seeds a device that has never saved the switch.
        var seed = rainbowShooterEnabled!.GetValue();
        _rainbowShooterEnabledSaved = new SavedBool(GameTuning.RainbowShooterEnabledKey, seed >= 0.5f);
        rainbowShooterEnabled.Bind(_rainbowShooterEnabledSaved.Value ? 1f : 0f, position =>
        {
            _rainbowShooterEnabledSaved.Value = position >= 0.5f;
            SaveManager.Save();
        });
        foreach (var range in CreativeTuning.Sliders)
        {
            var tuning = range.Field(this)!;
            if (!ReferenceEquals(tuning, rainbowShooterEnabled)) tuning.Bind(tuning.GetValue(), null);
        }

        GameTuning.Use(this);
        EventManager.OnDeveloperMessage += LogMessage;
    }

    protected override void OnDestroy()
    {
        GameTuning.Release(this);
        EventManager.OnDeveloperMessage -= LogMessage;
    }

    /// <summary>A slider's value while the slider lives; the rainbow-shooter switch as the tester saved it.</summary>
    public bool TryGet(TuningValue value, out float current)
    {
        current = 0f;
        if (!this.IsAlive()) return false;
        if (value == TuningValue.RainbowShooterEnabled)
        {
            if (_rainbowShooterEnabledSaved is not { } saved) return false;
            current = saved.Value ? 1f : 0f;
            return true;
        }

        if (CreativeTuning.SliderOf(value)?.Field(this) is not { } tuning || !tuning.IsAlive()) return false;
        current = tuning.GetValue();
        return true;
    }

    private CreativeSlider MakeSlider(CreativeTuning.SliderRange range)
    {
        var root = RectTransform.Create(range.Name, Transform);
        var slider = root.GameObject.AddComponent<Slider>();
        slider.MinValue = range.Min * range.Snap;
        slider.MaxValue = range.Max * range.Snap;
        slider.WholeNumbers = range.WholeNumbers;
        slider.SetValueWithoutNotify(range.Start * range.Snap);
        var text = RectTransform.Create(range.Name + " value", root).GameObject.AddComponent<InputField>();
        var tuning = root.GameObject.AddComponent<CreativeSlider>();
        tuning.slider = slider;
        tuning.value = text;
        tuning.isBoolean = range.IsBoolean;
        tuning.snapMultiplier = range.Snap;
        return tuning;
    }
}
