using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.App.Tutorial;

/// <summary>
/// The whole game for the tutorial's tests: a save at a chosen level with chosen tutorials already seen, the
/// tutorial analytics events recorded, and helpers to raise the moments the tutorial checks on.
/// </summary>
internal sealed class TutorialGame : GameFixture
{
    public TutorialGame(long level = 1, string[]? seen = null, GameBootOptions? options = null, Action<MemoryPreferenceStore>? preferences = null)
        : base(With(options ?? new GameBootOptions(), level, seen ?? [], preferences), withTutorials: true)
    {
        EventManager.CustomZelvEvents.OnTutorialStepStarted += (step, name) => Started.Add((step, name));
        EventManager.CustomZelvEvents.OnTutorialStepCompleted += (step, name) => Completed.Add((step, name));
    }

    public List<(int Step, string Name)> Started { get; } = new();

    public List<(int Step, string Name)> Completed { get; } = new();

    public static TutorialManager Tutorials => TutorialManager.Instance!;

    public static bool IsPaused => LevelStateManager.Instance!.IsPaused;

    public int Frames(float seconds) => (int)MathF.Ceiling(seconds / Host.DeltaTime);

    /// <summary>The boosters the tutorial checks, in place of the shipped list.</summary>
    public static BoosterSo Boosters(params BoosterBaseData[] boosters)
    {
        var so = new BoosterSo();
        so.boosterData.AddRange(boosters);
        var holder = SoHolder.Instance!;
        holder.Configure(holder.LevelsData, so, holder.MechanicSo);
        return so;
    }

    public static BoosterBaseData Booster(CurrencyType type, int unlockLevel, string name) =>
        new() { boosterType = type, unlockLevel = unlockLevel, name = name, info = name + " explained.", icon = "booster_shuffle" };

    /// <summary>The level's objective display is up: below the home-screen level the checks run 0.6 s of real time later.</summary>
    public void ObjectiveShown(float wait = TutorialManager.LevelCheckDelay + 0.1f)
    {
        Host.RunOnMainThread(() => EventManager.OnObjectiveAnimationFinished.Raise());
        Host.Step(Frames(wait));
    }

    /// <summary>The level screen takes over from the home screen (halfway, then ended).</summary>
    public void LevelScreenShown()
    {
        Host.RunOnMainThread(() => EventManager.OnMainCanvasChangeHalfway.Raise(MainCanvasType.InGameCore, true));
        Host.Step();
        Host.RunOnMainThread(() => EventManager.OnMainCanvasChangeEnded.Raise(MainCanvasType.InGameCore, true));
        Host.Step();
    }

    private static GameBootOptions With(GameBootOptions options, long level, string[] seen, Action<MemoryPreferenceStore>? preferences)
    {
        var save = new CloudSaveData();
        save.LevelNumber.Value = level;
        var store = new MemoryPreferenceStore();
        store.SetString(CloudSaveManager.PlayerPrefsKey, save.ToJson());
        foreach (var key in seen) store.SetInt("is_" + key + "_showed", 1);
        preferences?.Invoke(store);
        options.Preferences = store;
        return options;
    }
}
