namespace VoxelVolley.Platform.Catalog;

/// <summary>
/// Content could not be fetched from a remote location: no connection, a refused or failed request, a body
/// above the size cap, a hash that does not match. Such failures are expected on phones and are not bugs.
/// </summary>
public class RemoteProviderException : Exception
{
    public RemoteProviderException(string location, string message, Exception? inner = null)
        : base(message, inner)
    {
        Location = location;
    }

    /// <summary>The URL that failed.</summary>
    public string Location { get; }
}
