using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Level.Board;

/// <summary>The game with its start level cleared, for tests that load boards of their own, with the board, the grid and the sounds at hand.</summary>
public abstract class BoardFixture : GameFixture
{
    protected BoardFixture() => ClearLevel();

    protected static ObjectManager Board => ObjectManager.Instance!;

    protected static GridManager Grid => GridManager.Instance!;

    protected int Played(SoundType type) =>
        ((SilentAudioBackend)Runtime.GetService<AudioSystem>().Backend).Records.Count(r => r.ClipName == GameSoundBank.ClipName(type));

    /// <summary>The one object of a kind in the scene.</summary>
    protected T Single<T>()
        where T : Behaviour => Runtime.Scenes.FindObjectsOfType<T>().Single();
}
