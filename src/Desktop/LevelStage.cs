using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Desktop;

/// <summary>
/// The start the showcase scenes of one board share: the game starts through its loading screen and, a number
/// of frames after the game scene is ready, shipped level <see cref="LevelNumber"/> is put on the board as the
/// developer entry does; from then on every frame goes to <see cref="BoardFrame"/>, counted from the load.
/// </summary>
internal abstract class LevelStage : Behaviour
{
    private int _readyAt = -1;

    /// <summary>The frame the level was put on the board, or -1 before.</summary>
    protected int LoadedAt { get; private set; } = -1;

    /// <summary>The shipped level shown (1-based).</summary>
    protected abstract int LevelNumber { get; }

    /// <summary>Frames between the game scene being ready and the level being put on the board.</summary>
    protected abstract int SettleFrames { get; }

    /// <summary>What the scene does on the <paramref name="frame"/>-th frame after the load.</summary>
    protected abstract void BoardFrame(int frame);

    protected override void Start() => TourStart.LoadGamePastTutorials();

    protected override void Update()
    {
        if (LoadedAt >= 0)
        {
            BoardFrame(Time.FrameCount - LoadedAt);
            return;
        }

        if (_readyAt < 0)
        {
            if (LoaderSceneManager.IsHandedOver(EngineRuntime.Current) && LevelManager.Instance is { IsInitialized: true }) _readyAt = Time.FrameCount;
            return;
        }

        if (Time.FrameCount < _readyAt + SettleFrames || LevelManager.Instance?.GetLevelData(LevelNumber - 1, includeRemoteLevels: false) is not { } level) return;
        LevelOption.LoadBoard(level);
        LoadedAt = Time.FrameCount;
        Console.WriteLine($"{GetType().Name}: level {LevelNumber} is on the board at frame {LoadedAt}.");
    }
}
