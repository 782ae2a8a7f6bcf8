using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>Multicast actions: every handler runs even when one throws.</summary>
public static class ActionExtensions
{
    /// <summary>
    /// Runs every handler of a multicast action in turn; one that throws is logged (with <paramref name="context"/>)
    /// and the others still run, so one failing listener never keeps the rest from hearing the news.
    /// </summary>
    public static void InvokeEach(this Action? handlers, object? context = null)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e, context);
            }
        }
    }
}
