using System.Globalization;
using Newtonsoft.Json;
using VoxelVolley.Engine;

namespace VoxelVolley.Platform.Ads;

/// <summary>
/// How the local sample-ad service behaves, read from "ads/sample-ads.json" of the content folder: how long a
/// load takes, how often a load finds an ad, the error a failed load reports, and how long a sample ad plays.
/// </summary>
public sealed class SampleAdSettings
{
    public const string FileName = "ads/sample-ads.json";

    /// <summary>Milliseconds between a load request and its outcome.</summary>
    [JsonProperty("loadLatencyMs")]
    public int LoadLatencyMilliseconds { get; set; } = 600;

    /// <summary>Share of loads that find an ad, 0 to 1; 0 means an ad is never ready.</summary>
    [JsonProperty("fillRate")]
    public double FillRate { get; set; } = 1.0;

    /// <summary>The error code of a load that finds no ad.</summary>
    [JsonProperty("noFillErrorCode")]
    public int NoFillErrorCode { get; set; } = 204;

    /// <summary>Seconds a sample ad plays before it pays out and closes.</summary>
    [JsonProperty("showSeconds")]
    public float ShowSeconds { get; set; } = 5f;

    /// <summary>Revenue reported per sample impression, US dollars.</summary>
    [JsonProperty("revenue")]
    public double Revenue { get; set; } = 0.012;

    /// <summary>
    /// The settings of the content folder's file; a missing file gives the defaults, a file that does not read is
    /// logged and gives the defaults, and values out of range are logged and clamped.
    /// </summary>
    public static SampleAdSettings Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path)) return new SampleAdSettings();
        SampleAdSettings? settings;
        try
        {
            var document = Newtonsoft.Json.Linq.JToken.Parse(File.ReadAllText(path));
            if (JsonNumbers.FindNotFinite(document) is { } number)
            {
                Log.Error(JsonNumbers.Refusal(path, number) + "; the sample-ad defaults apply.");
                return new SampleAdSettings();
            }

            settings = document.ToObject<SampleAdSettings>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"The sample-ad settings ({path}) could not be read, the defaults apply: {e.Message}");
            return new SampleAdSettings();
        }

        return (settings ?? new SampleAdSettings()).Validated(path);
    }

    private SampleAdSettings Validated(string source)
    {
        if (double.IsNaN(FillRate) || FillRate is < 0 or > 1)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "The sample-ad settings ({0}) give the fill rate {1}; it must lie in 0..1 and is clamped.", source, FillRate));
            FillRate = double.IsNaN(FillRate) ? 1.0 : Math.Clamp(FillRate, 0, 1);
        }

        if (LoadLatencyMilliseconds < 0)
        {
            Log.Error($"The sample-ad settings ({source}) give a negative load latency; 0 is used.");
            LoadLatencyMilliseconds = 0;
        }

        if (float.IsNaN(ShowSeconds) || ShowSeconds < 0.5f)
        {
            Log.Error($"The sample-ad settings ({source}) give the show length {ShowSeconds.ToString(CultureInfo.InvariantCulture)} s; an ad plays at least 0.5 s.");
            ShowSeconds = 0.5f;
        }

        return this;
    }
}
