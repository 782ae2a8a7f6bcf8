using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App;

/// <summary>
/// Work the loader scene would otherwise do from cold on the main thread, done ahead on a worker while the window
/// opens: every sound clip synthesised (clips are made once per process), and the JSON code that reading and
/// writing the save and laying the shipped defaults over the record flags runs compiled, with each record flag's
/// type contract built (contracts are cached for the process). What the loader
/// then does is unchanged; it finds the clips made and the code ready, so its first frame comes sooner.
/// </summary>
public static class StartupWarmUp
{
    /// <summary>Starts the warm-up on the thread pool (the sounds and the JSON side by side); a failure is logged and changes nothing.</summary>
    public static Task StartInBackground() => Task.WhenAll(Task.Run(PrepareSounds), Task.Run(PrepareJson));

    private static void PrepareSounds()
    {
        try
        {
            GameSoundBank.PrepareAll();
        }
        catch (Exception e)
        {
            Log.Warning($"Start-up warm-up of the sounds failed (each is made when first asked for): {e.Message}");
        }
    }

    private static void PrepareJson()
    {
        try
        {
            var save = new CloudSaveData();
            CloudSaveData.FromJson(save.ToJson());
            foreach (var flagType in typeof(SatoriObjectFlag).Assembly.GetTypes())
            {
                if (flagType.IsAbstract || !flagType.IsSubclassOf(typeof(SatoriObjectFlag)) || flagType.GetConstructor(Type.EmptyTypes) is null) continue;
                FlagJson.TryOverlay(Activator.CreateInstance(flagType)!, "{}", out _);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Start-up warm-up of the JSON code failed (the game reads and writes its JSON as usual): {e.Message}");
        }
    }
}
