/*
 * Turns an allowed address into text, from a cache file when a hash vouches for it, else by
 * download. FetchTextAsync runs the steps in order: policy, form of the hash, cache lookup,
 * download, hash comparison, strict decoding, cache write. A failure before the write ends the
 * fetch and leaves the cache as it was, while a failed write is only logged. Cancellation by the
 * caller passes through as OperationCanceledException, not as a RemoteProviderException.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using VoxelVolley.Engine;

namespace VoxelVolley.Platform.Catalog;

/// <summary>
/// Fetches remote catalogue content over HTTP into a cache folder. Everything it refuses or fails on becomes a
/// <see cref="RemoteProviderException"/>. Runs off the main thread; touches no engine state but the log.
/// </summary>
internal sealed class RemoteContentFetcher
{
    /// <summary>
    /// Shared by all fetchers so that connections are reused; the five-minute lifetime makes new
    /// connections, and so new DNS lookups, happen now and then. With decompression off, the size
    /// cap and the hash apply to the body bytes as they were sent.
    /// </summary>
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        // The client's own limit is off because DownloadAsync sets one per request from the
        // policy, which also covers reading the body.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// Throws on malformed bytes, where Encoding.UTF8 would quietly put replacement characters into
    /// the text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly RemoteContentPolicy _policy;
    private readonly string _cacheFolder;

    public RemoteContentFetcher(RemoteContentPolicy policy, string cacheFolder)
    {
        _policy = policy;
        _cacheFolder = cacheFolder;
    }

    /// <summary>The text at <paramref name="url"/>; a cached copy when <paramref name="expectedHash"/> names one we hold.</summary>
    public async Task<string> FetchTextAsync(Uri url, string? expectedHash, CancellationToken cancellationToken)
    {
        var location = url.AbsoluteUri;
        // Comes before the cache lookup, so an address the policy refuses is refused even when a
        // copy is held.
        if (!_policy.IsAllowed(url, out var reason)) throw new RemoteProviderException(location, $"Refused to fetch {location}: {reason}.");
        // The hash names the cache file, so a text that is not one could point outside the cache folder.
        if (expectedHash is not null && !IsSha256Text(expectedHash))
        {
            throw new RemoteProviderException(location, $"The catalogue gives {location} the hash \"{expectedHash}\", which is not a SHA-256 in hex; nothing is fetched.");
        }

        var cachePath = CachePath(location, expectedHash);
        if (expectedHash is not null && TryReadCached(cachePath, expectedHash, out var cached)) return cached;

        var bytes = await DownloadAsync(url, location, cancellationToken).ConfigureAwait(false);
        // Ordinal comparison works because both sides are lower-case hex: Sha256 writes it and
        // IsSha256Text accepts nothing else.
        if (expectedHash is not null && !string.Equals(Sha256(bytes), expectedHash, StringComparison.Ordinal))
        {
            throw new RemoteProviderException(location, $"{location} does not match the hash its catalogue gives.");
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new RemoteProviderException(location, $"{location} is not UTF-8 text.", e);
        }

        // Written last, so only bytes that matched a given hash and decoded as UTF-8 reach the
        // cache.
        WriteCache(cachePath, bytes);
        return text;
    }

    public static string Sha256(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();

    private static bool IsSha256Text(string text) => text.Length == 64 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private async Task<byte[]> DownloadAsync(Uri url, string location, CancellationToken cancellationToken)
    {
        // One token joins the caller's cancellation and the policy's time limit; it is passed to
        // the send and to each read, so the limit spans the whole transfer.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(_policy.Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            // Returns once the headers are in, which lets the status, final address and declared
            // length be checked before the body is read.
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new RemoteProviderException(location, $"{location} answered {(int)response.StatusCode} {response.ReasonPhrase}.");
            }

            // The handler follows redirects itself, so the address that finally answered is held
            // to the same policy as the first.
            if (response.RequestMessage?.RequestUri is { } final && !_policy.IsAllowed(final, out var reason))
            {
                throw new RemoteProviderException(location, $"{location} redirected to {final.AbsoluteUri}, which is refused: {reason}.");
            }

            // An early exit only: the length header may be absent, so the loop below counts the
            // bytes as well.
            if (response.Content.Headers.ContentLength is { } length && length > _policy.MaxBytes)
            {
                throw new RemoteProviderException(location, $"{location} is {length} bytes, above the {_policy.MaxBytes}-byte cap.");
            }

            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            while (true)
            {
                var read = await stream.ReadAsync(chunk, timeout.Token).ConfigureAwait(false);
                if (read == 0) break;
                // Tested before the write, so the buffer never outgrows the cap; a body of exactly
                // MaxBytes passes. With a cap of 1,048,576, 1,040,000 bytes held and 16,384 just
                // read make 1,056,384 and are refused.
                if (buffer.Length + read > _policy.MaxBytes)
                {
                    throw new RemoteProviderException(location, $"{location} is larger than the {_policy.MaxBytes}-byte cap.");
                }

                buffer.Write(chunk, 0, read);
            }

            // The filter tells the two cancellations apart: if the caller did not ask for it, the
            // time limit ran out.
            return buffer.ToArray();
        }
        catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
        {
            throw new RemoteProviderException(location, $"{location} did not answer within {_policy.Timeout.TotalSeconds:0} s.", e);
        }
        catch (HttpRequestException e)
        {
            throw new RemoteProviderException(location, $"{location} could not be fetched: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new RemoteProviderException(location, $"{location} could not be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Builds the name from 24 hex digits of the address's hash and, if a content hash is given, a
    /// dash and its first 16 digits: 41 characters. A changed content hash therefore normally leads
    /// to a new file.
    /// </summary>
    private string CachePath(string location, string? expectedHash)
    {
        var name = Sha256(Encoding.UTF8.GetBytes(location))[..24];
        return Path.Combine(_cacheFolder, expectedHash is null ? name : name + "-" + expectedHash[..Math.Min(16, expectedHash.Length)]);
    }

    private static bool TryReadCached(string path, string expectedHash, out string text)
    {
        text = string.Empty;
        try
        {
            if (!File.Exists(path)) return false;
            var bytes = File.ReadAllBytes(path);
            // The file name holds only part of the hash, so the full one is recomputed; a damaged
            // or outdated file counts as a miss and is downloaded again.
            if (!string.Equals(Sha256(bytes), expectedHash, StringComparison.Ordinal)) return false;
            text = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return false;
        }
    }

    private static void WriteCache(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Writing beside the target and then renaming keeps a half-written file from appearing
            // under the final name.
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The content is in hand; a cache that cannot be written only costs a download next time.
            Log.Warning($"Catalogue cache {path} could not be written: {e.Message}");
        }
    }
}
