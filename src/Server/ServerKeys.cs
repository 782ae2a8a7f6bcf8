using System.Security.Cryptography;

namespace VoxelVolley.Server;

/// <summary>
/// The keys of one install, made on its first start into its data folder. The signing key never leaves the
/// server, so its file is readable by the server's user only; the two client keys are the public keys a game
/// build carries (they say which game talks, not who), one for the game-server routes and one for live-ops.
/// </summary>
public sealed class ServerKeys
{
    public const string SigningKeyFile = "session-signing.key";
    public const string ClientKeyFile = "client.key";
    public const string LiveOpsApiKeyFile = "liveops-api.key";

    private ServerKeys(byte[] signingKey, string clientKey, string liveOpsApiKey)
    {
        SigningKey = signingKey;
        ClientKey = clientKey;
        LiveOpsApiKey = liveOpsApiKey;
    }

    public byte[] SigningKey { get; }

    public string ClientKey { get; }

    public string LiveOpsApiKey { get; }

    /// <summary>The keys in <paramref name="dataFolder"/>, each made when it is missing.</summary>
    public static ServerKeys LoadOrCreate(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var signing = LoadOrCreate(Path.Combine(dataFolder, SigningKeyFile), () => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)), secret: true);
        var client = LoadOrCreate(Path.Combine(dataFolder, ClientKeyFile), NewPublicKey, secret: false);
        var liveOps = LoadOrCreate(Path.Combine(dataFolder, LiveOpsApiKeyFile), NewPublicKey, secret: false);
        byte[] signingKey;
        try
        {
            signingKey = Convert.FromBase64String(signing);
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"{SigningKeyFile} in {dataFolder} is not a key this server made; move it away to make a new one (every session then ends).");
        }

        if (signingKey.Length < 32) throw new InvalidDataException($"{SigningKeyFile} in {dataFolder} is shorter than 32 bytes.");
        return new ServerKeys(signingKey, client, liveOps);
    }

    private static string NewPublicKey() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    private static string LoadOrCreate(string path, Func<string> make, bool secret)
    {
        if (File.Exists(path))
        {
            if (secret && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
            {
                // A key others could read signs sessions anyone could forge: tighten it rather than serve with it.
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            var text = File.ReadAllText(path).Trim();
            if (text.Length > 0) return text;
        }

        var value = make();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = secret
                ? UnixFileMode.UserRead | UnixFileMode.UserWrite
                : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        }

        var temporary = path + ".new";
        File.Delete(temporary);
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(value);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
        return value;
    }
}
