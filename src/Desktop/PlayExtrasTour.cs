using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Combo;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Desktop;

/// <summary>
/// A tour of play's extras on frame numbers (at a fixed 60 frames per second), each on a fresh load of a shipped
/// level: at frame 150 level <see cref="MeteorLevelNumber"/> loads with the meteor shower switched on, its two
/// meteors in flight from about frame 210 to 245; at frame 450 the combo meter is switched on and level
/// <see cref="LevelNumber"/> loads,
/// its front blasters docked then and every third of a second until frame 690, so the meter fills while they
/// shoot (its gauge well up by frame 640); at frame
/// 700 a stuck copy of the level loads (its first two rows of blasters in a colour the board lacks), at 700 and
/// 760 its front blasters are docked, and at 820 a play-on that moves three blasters and grants the extra slot is
/// bought: the three wait small in the ghost docks by frame 880 and the extra slot has joined the row by 940.
/// Take screenshots with --frames N --screenshot.
/// </summary>
public static class PlayExtrasTour
{
    public const string Name = "play-extras";

    public const int LevelNumber = 6;

    /// <summary>A level big enough for a shower of two clusters.</summary>
    public const int MeteorLevelNumber = 15;

    public const int MeteorFrame = 150;
    public const int ComboFrame = 450;
    public const int StuckFrame = 700, SecondDockFrame = 760, PlayOnFrame = 820;

    /// <summary>The colour the stuck copy's first rows of blasters take: none of the level's voxels has it.</summary>
    public const ColorType StuckColor = ColorType.Blue;

    public static void Build(Scene scene)
    {
        var tour = new GameObject("Play Extras Tour").AddComponent<Guide>();
        SceneManager.DontDestroyOnLoad(tour.GameObject);
    }

    private sealed class Guide : Behaviour
    {
        protected override void Start() => TourStart.LoadGamePastTutorials();

        protected override void Update()
        {
            var frame = Time.FrameCount;
            if (frame > ComboFrame && frame < StuckFrame - 10 && (frame - ComboFrame) % 20 == 0) DockFrontBlasters(int.MaxValue);
            switch (frame)
            {
                case MeteorFrame:
                    if (UIManager.Instance?.LevelStartBoosterPopup is { } popup) popup.IsMeteorShowerBoosterActive = true;
                    Load(MeteorLevelNumber);
                    break;
                case ComboFrame:
                    ComboConfigSO.Instance.comboEnabled = true;
                    Load(LevelNumber);
                    DockFrontBlasters(int.MaxValue);
                    break;
                case StuckFrame:
                    LoadStuck();
                    DockFrontBlasters(int.MaxValue);
                    break;
                case SecondDockFrame:
                    DockFrontBlasters(int.MaxValue);
                    break;
                case PlayOnFrame:
                    EventManager.OnPlayOnRequested.Raise(new PlayOnOffer(900, 3, true));
                    break;
            }
        }

        private static void Load(int number)
        {
            if (Shipped(number) is { } level) LevelManager.Instance!.LoadLevelExternally(level);
        }

        // A copy of the level whose first two rows of blasters have no target on the board, as a level is when it is lost.
        private static void LoadStuck()
        {
            if (Shipped(LevelNumber) is not { } shipped) return;
            var level = LevelRecordStore.Read(LevelRecordStore.Write(shipped), shipped.name + "-stuck");
            foreach (var column in level.BlasterData ?? [])
            {
                foreach (var blaster in column.Take(2)) blaster.color = StuckColor;
            }

            LevelManager.Instance!.LoadLevelExternally(level);
        }

        private static SoLevelData? Shipped(int number)
        {
            var level = LevelManager.Instance?.GetLevelData(number - 1, includeRemoteLevels: false);
            if (level is null) Log.Error($"The tour needs shipped level {number}, which the catalogue does not have.");
            return level;
        }

        // The dock row takes the front blasters of the queue, as taps would, until it is full.
        private static void DockFrontBlasters(int count)
        {
            if (DockManager.Instance is not { } docks || PlaceableManager.Instance is not { } queue) return;
            var placed = 0;
            foreach (var placeable in queue.PlaceablesInQueue.Where(p => p.Row == 0).ToList())
            {
                if (placed >= count || !PlaceableManager.TryGetBlasterFromPlaceable(placeable, out var blaster) || blaster is null) continue;
                if (docks.TryPlaceBlaster(blaster)) placed++;
            }
        }
    }
}
