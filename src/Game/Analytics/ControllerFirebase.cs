using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.Analytics;

namespace VoxelVolley.Game.Analytics;

/// <summary>
/// The game's door to the analytics service: events go to the service the game's platform chose.
/// </summary>
public static class ControllerFirebase
{
    /// <summary>Reads an analytics parameter's name.</summary>
    public static Func<Parameter, string>? ParameterNameGetter { get; } = static parameter => parameter.Name;

    /// <summary>Reads an analytics parameter's value (a string, a long or a double).</summary>
    public static Func<Parameter, object>? ParameterValueGetter { get; } = static parameter => parameter.Value;

    /// <summary>The analytics service of the running game.</summary>
    public static IAnalyticsService Service => PlatformServices.Require<IAnalyticsService>();

    /// <summary>The saved bool that marks the installation's first open as reported.</summary>
    public const string FirstOpenKey = "IsFirstOpen";

    /// <summary>Marks the installation's first open as reported, once; the backend session read it before to know its first session.</summary>
    public static void CheckFirstOpen()
    {
        if (PlayerPrefs.HasKey(FirstOpenKey)) return;
        PlayerPrefs.SetInt(FirstOpenKey, 1);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Clears, on the main thread, the analytics data kept on the device and the analytics user id: the next
    /// events belong to no earlier player. Started without waiting.
    /// </summary>
    public static async Task ResetAnalyticsDataAsync()
    {
        await GameTask.SwitchToMainThread();
        Service.ResetAnalyticsData();
    }

    /// <summary>Sends one event; a failure of the service is logged and the game goes on.</summary>
    public static void SendEvent(string eventName, Parameter[] parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        try
        {
            Service.LogEvent(eventName, parameters);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or AnalyticsServiceException)
        {
            Log.Error("Analytics event \"" + eventName + "\" could not be sent: " + e.Message);
        }
    }
}
