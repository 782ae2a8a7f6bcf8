namespace VoxelVolley.Platform.Links;

/// <summary>Keeps every address it is asked to open and opens none; anything but an absolute https address is refused.</summary>
public class RecordingLinkOpener : ILinkOpener
{
    private readonly List<Uri> _opened = new();

    /// <summary>The addresses accepted so far, in order.</summary>
    public IReadOnlyList<Uri> Opened
    {
        get
        {
            lock (_opened) return _opened.ToArray();
        }
    }

    /// <summary>Whether an address is one a link opener hands on: absolute, https, with a host.</summary>
    public static bool IsOpenable(Uri? address) =>
        address is { IsAbsoluteUri: true } && address.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(address.Host) && address.UserInfo.Length == 0;

    public bool Open(Uri address)
    {
        if (!IsOpenable(address)) return false;
        lock (_opened) _opened.Add(address);
        return Launch(address);
    }

    /// <summary>Opens the address for real; nothing here.</summary>
    protected virtual bool Launch(Uri address) => true;
}
