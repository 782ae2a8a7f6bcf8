namespace VoxelVolley.Game.Backend;

/// <summary>
/// The app update prompt: the released version per platform, its text, whether it may be closed, the download page
/// per platform, and whether it waits for round mode. The desktop build reads its own pair,
/// <see cref="releasedDesktopVersion"/> and <see cref="desktopUrl"/>, after the phones' fields.
/// </summary>
public sealed class SatoriAppUpdateFlag : SatoriObjectFlag
{
    public const string DefaultKey = "AppUpdate";

    public bool checkByRoundSystem;

    public bool closeButtonAvailable;

    public string? releasedAndroidVersion;

    public string? releasedIOSVersion;

    public string? message;

    public string? androidUrl;

    public string? iosUrl;

    public string? releasedDesktopVersion;

    public string? desktopUrl;

    public SatoriAppUpdateFlag()
        : base(DefaultKey)
    {
    }
}
