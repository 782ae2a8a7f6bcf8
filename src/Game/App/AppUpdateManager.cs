using System.Collections;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Links;

namespace VoxelVolley.Game.App;

/// <summary>
/// The update prompt, once per start: when the backend session is up, the installed version is compared with the
/// released one the live-ops flag names for this platform (the desktop reads its own pair), and a newer release
/// shows "Update Available", closable or not as the flag says, and in round mode only when the flag asks for that.
/// "Update" opens the download page, which must be https on a host of <see cref="AppUpdateSettings"/>, and leaves
/// the dialog behind, so without a close button there is no way past it but updating.
/// </summary>
public sealed class AppUpdateManager : SingletonBehaviour<AppUpdateManager>
{
    public const string Title = "Update Available";
    public const string UpdateButton = "Update";

    private AppUpdateSettings? _settings;
    private SatoriAppUpdateFlag? _flag;

    public VersionDataSo versionDataSo { get; set; } = VersionDataSo.Current;

    /// <summary>The download page of the running platform; empty when the flag names none.</summary>
    public string storeURL { get; private set; } = string.Empty;

    /// <summary>Whether the check has run to its end (with or without a dialog).</summary>
    public bool IsChecked { get; private set; }

    private AppUpdateSettings Settings => _settings ??= Resources.Load<AppUpdateSettings>(nameof(AppUpdateSettings));

    /// <summary>"3" is 3.0; otherwise two to four dot-separated numbers; null when the text is neither.</summary>
    public static Version? GetVersion(string? version)
    {
        var text = version?.Trim();
        if (string.IsNullOrEmpty(text)) return null;
        if (!text.Contains('.', StringComparison.Ordinal)) return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var major) ? new Version(major, 0) : null;
        return Version.TryParse(text, out var parsed) && text.All(c => char.IsAsciiDigit(c) || c == '.') ? parsed : null;
    }

    /// <summary>Whether <paramref name="released"/> is newer than <paramref name="installed"/>; null when either cannot be read.</summary>
    public static bool? IsNewer(string? released, string? installed) =>
        GetVersion(released) is { } r && GetVersion(installed) is { } i ? r > i : null;

    /// <summary>
    /// The page <paramref name="url"/> names when it is one the prompt may open: an absolute https address on one of
    /// <paramref name="allowedHosts"/>, with no user name or password and no blank or control character in it (a
    /// well-formed address has none; an address with them could carry more than one argument); null otherwise.
    /// </summary>
    public static Uri? CheckedPage(string? url, IReadOnlyCollection<string> allowedHosts)
    {
        if (string.IsNullOrEmpty(url) || url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var page)) return null;
        if (!RecordingLinkOpener.IsOpenable(page)) return null;
        return allowedHosts.Contains(page.IdnHost.ToLowerInvariant(), StringComparer.Ordinal) ? page : null;
    }

    /// <summary>The dialog: "Update" (and a close button when the flag allows it).</summary>
    public void ShowForceUpdateDialog()
    {
        var dialog = GenericDialog.Instance;
        if (dialog is null) return;
        var message = Flag.message ?? string.Empty;
        if (Flag.closeButtonAvailable) dialog.ShowWithOKCancelButtons(Title, message, UpdateButton, OnUpdateButtonClicked, null);
        else dialog.Show(Title, message, UpdateButton, OnUpdateButtonClicked);
    }

    /// <summary>Shows the dialog again, then opens the download page (checked once more before it goes out).</summary>
    public void OnUpdateButtonClicked()
    {
        ShowForceUpdateDialog();
        if (CheckedPage(storeURL, Settings.allowedHosts) is not { } page)
        {
            Log.Error($"The update's download page \"{storeURL}\" is not an https page on an allowed host; it is not opened.", this);
            return;
        }

        if (!PlatformServices.Require<ILinkOpener>().Open(page)) Log.Warning($"Nothing on this machine opened {page.AbsoluteUri}.", this);
    }

    protected override void Start() => StartRoutine(Check());

    private SatoriAppUpdateFlag Flag => _flag ??= RemoteConfigManager.Instance?.AppUpdate ?? new SatoriAppUpdateFlag();

    private IEnumerator Check()
    {
        while (HiroController.Instance is not { IsInitialized: true }) yield return null;
        try
        {
            RunCheck();
        }
        finally
        {
            IsChecked = true;
        }
    }

    private void RunCheck()
    {
        _flag = RemoteConfigManager.Instance?.AppUpdate;
        if (_flag is null) return;
        string? released;
        if (OperatingSystem.IsAndroid())
        {
            (storeURL, released) = (_flag.androidUrl ?? string.Empty, _flag.releasedAndroidVersion);
        }
        else if (OperatingSystem.IsIOS())
        {
            (storeURL, released) = (_flag.iosUrl ?? string.Empty, _flag.releasedIOSVersion);
        }
        else
        {
            (storeURL, released) = (_flag.desktopUrl ?? string.Empty, _flag.releasedDesktopVersion);
        }

        if (string.IsNullOrWhiteSpace(storeURL) || string.IsNullOrWhiteSpace(released)) return;
        if (IsNewer(released, versionDataSo.versionCode) is not { } newer)
        {
            Log.Error($"The update check cannot read the versions (released \"{released}\", installed \"{versionDataSo.versionCode}\"); no prompt.", this);
            return;
        }

        if (!newer || (_flag.checkByRoundSystem && !LevelManager.IsInRoundMode)) return;
        if (CheckedPage(storeURL, Settings.allowedHosts) is null)
        {
            // A prompt whose button leads nowhere (and that may not be closable) would only trap the player.
            Log.Error($"The update's download page \"{storeURL}\" is not an https page on an allowed host; no prompt.", this);
            return;
        }

        ShowForceUpdateDialog();
    }
}
