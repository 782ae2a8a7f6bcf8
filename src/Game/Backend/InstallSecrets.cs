using System.Security.Cryptography;
using System.Text;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// Seals the values the backend keeps between runs that must not lie in the clear in the preference file (the
/// session tokens, the device id): AES-GCM under a random 256-bit key of this install, kept in its own file in
/// the data folder that only the user may read or write (0600). The key is never derived from anything on the
/// machine, so a copied preference file opens nowhere else. A store in memory gets a key in memory.
/// </summary>
public sealed class InstallSecrets
{
    /// <summary>The key file in the data folder.</summary>
    public const string KeyFileName = "secrets.key";

    /// <summary>What every sealed text begins with; a text without it was written in the clear by an older release.</summary>
    public const string SealedPrefix = "sealed1:";

    private const int KeyBytes = 32;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly byte[] _key;

    private InstallSecrets(byte[] key, string? keyFile)
    {
        _key = key;
        KeyFile = keyFile;
    }

    /// <summary>The key file; null for a key kept in memory.</summary>
    public string? KeyFile { get; }

    /// <summary>The secrets of the running game's preference store, made on first use.</summary>
    public static InstallSecrets Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            return runtime.GetService(() => runtime.Preferences is FilePreferenceStore file ? OpenFolder(file.Folder) : InMemory());
        }
    }

    /// <summary>A key that lives as long as the object: for a preference store that lives in memory.</summary>
    public static InstallSecrets InMemory() => new(RandomNumberGenerator.GetBytes(KeyBytes), null);

    /// <summary>
    /// The key of the install whose data folder is <paramref name="folder"/>, made there (mode 0600) when it has
    /// none. A key file that is not a key is kept aside in the folder's corrupt copies and replaced: the values
    /// it sealed then read as absent, and the backend signs in again by device.
    /// </summary>
    public static InstallSecrets OpenFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, KeyFileName);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (TryRead(folder, path) is { } existing) return new InstallSecrets(existing, path);
            var key = RandomNumberGenerator.GetBytes(KeyBytes);
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
                using (var stream = new FileStream(path, options))
                {
                    stream.Write(key);
                    stream.Flush(flushToDisk: true);
                }

                return new InstallSecrets(key, path);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another start made it in the meantime: read that one.
            }
        }

        throw new IOException($"The install's key file {path} could be neither read nor made.");
    }

    /// <summary>
    /// <paramref name="plain"/> sealed for the preference key <paramref name="purpose"/>: a value sealed for one
    /// key does not open under another.
    /// </summary>
    public string Seal(string plain, string purpose)
    {
        ArgumentNullException.ThrowIfNull(plain);
        ArgumentNullException.ThrowIfNull(purpose);
        var text = Encoding.UTF8.GetBytes(plain);
        var sealedBytes = new byte[NonceBytes + TagBytes + text.Length];
        var nonce = sealedBytes.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagBytes);
        aes.Encrypt(nonce, text, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(purpose));
        return SealedPrefix + Convert.ToBase64String(sealedBytes);
    }

    /// <summary>Opens a text <see cref="Seal"/> made for <paramref name="purpose"/> with this key; false for anything else.</summary>
    public bool TryOpen(string? sealedText, string purpose, out string plain)
    {
        plain = string.Empty;
        if (sealedText is null || !IsSealed(sealedText)) return false;
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(sealedText[SealedPrefix.Length..]);
        }
        catch (FormatException)
        {
            return false;
        }

        if (bytes.Length < NonceBytes + TagBytes) return false;
        var text = new byte[bytes.Length - NonceBytes - TagBytes];
        try
        {
            using var aes = new AesGcm(_key, TagBytes);
            aes.Decrypt(bytes.AsSpan(0, NonceBytes), bytes.AsSpan(NonceBytes + TagBytes), bytes.AsSpan(NonceBytes, TagBytes), text, Encoding.UTF8.GetBytes(purpose));
        }
        catch (CryptographicException)
        {
            return false;
        }

        plain = Encoding.UTF8.GetString(text);
        return true;
    }

    /// <summary>Whether <paramref name="text"/> has the form of a sealed value (whatever key sealed it).</summary>
    public static bool IsSealed(string text) => text.StartsWith(SealedPrefix, StringComparison.Ordinal);

    private static byte[]? TryRead(string folder, string path)
    {
        if (!File.Exists(path)) return null;
        byte[] key;
        try
        {
            key = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }

        if (key.Length == KeyBytes)
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            {
                Log.Warning($"The install's key file {path} could be read by others; it is now readable only by its owner.");
                File.SetUnixFileMode(path, OwnerOnly);
            }

            return key;
        }

        var kept = CorruptCopies.MoveIn(folder, path, out var problem);
        Log.Error($"The install's key file {path} holds {key.Length} bytes, not a key; " +
            (kept is null ? $"it could not be kept aside ({problem}) and is replaced" : $"it is kept at '{kept}' and replaced") +
            ". The session tokens it sealed are lost: the game signs in again.");
        if (kept is null) File.Delete(path);
        return null;
    }
}
