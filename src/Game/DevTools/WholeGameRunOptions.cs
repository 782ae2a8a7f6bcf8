using VoxelVolley.Game.App;
using VoxelVolley.Game.Backend;

namespace VoxelVolley.Game.DevTools;

/// <summary>How a headless whole-game run is set up (<see cref="WholeGameRun"/>).</summary>
public sealed class WholeGameRunOptions
{
    /// <summary>The data folder the game keeps its save in; a fresh folder is a new install, one with a save goes on from it.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The shipped content folder; null is "content" beside the executable.</summary>
    public string? ContentRoot { get; init; }

    public int Seed { get; init; }

    /// <summary>The first level the run may begin at: the save must not stand below it.</summary>
    public long FirstLevel { get; init; } = 1;

    /// <summary>The last level to play.</summary>
    public required long LastLevel { get; init; }

    /// <summary>Days the sped-up clock moves on per level; null plays on the platform's clock.</summary>
    public double? DaysPerLevel { get; init; }

    /// <summary>What the sped-up clock shows when level 1 starts; null: the platform's time at the run's start.</summary>
    public DateTime? ClockStart { get; init; }

    /// <summary>The game server to play against; null plays offline.</summary>
    public GameServerEndpoint? Server { get; init; }

    /// <summary>
    /// Game seconds the run may step per second of real time; null: as fast as the machine runs. A run against a
    /// server caps it, so that the game's waits counted in frames still give the server time to answer.
    /// </summary>
    public double? MaxSpeed { get; init; }

    /// <summary>Changes to the game's options after the run has set its own (a test's platform choices).</summary>
    public Action<GameBootOptions>? Configure { get; init; }

    /// <summary>Sets up the player after the run has (its chances, its finger).</summary>
    public Action<WholeGamePlayer>? ConfigurePlayer { get; init; }
}
