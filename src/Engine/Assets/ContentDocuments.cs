using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace VoxelVolley.Engine;

/// <summary>
/// The JSON files of the shipped content, each read and parsed once per process and shared by every game in it
/// (games run side by side on other threads: tests start some fifteen hundred). A file is read again once its
/// size or last write time changed, so a content folder that a test or a tool writes is read as it now stands.
/// </summary>
/// <remarks>
/// The documents handed out are shared: read them (a reader over them, <c>ToObject</c>) and never change them.
/// A file that cannot be read or parsed is not kept; it throws as reading it would, every time it is asked for.
/// </remarks>
public static class ContentDocuments
{
    private static readonly ConcurrentDictionary<string, Parsed> Documents = new(StringComparer.Ordinal);

    /// <summary>The parsed file at <paramref name="path"/>, or null when there is no such file.</summary>
    /// <exception cref="Newtonsoft.Json.JsonException">The file is not JSON.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static JToken? Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FileInfo file;
        try
        {
            file = new FileInfo(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            // A path no file can have, as File.Exists answers it.
            return null;
        }

        if (!file.Exists) return null;
        var stamp = (file.Length, file.LastWriteTimeUtc);
        if (Documents.TryGetValue(path, out var known) && known.Stamp == stamp) return known.Document;
        var document = JToken.Parse(File.ReadAllText(path));
        Documents[path] = new Parsed(stamp, document);
        return document;
    }

    private sealed record Parsed((long Length, DateTime Written) Stamp, JToken Document);
}
