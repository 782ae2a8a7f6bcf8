/*
 * Checks that ContentDocuments.Read keeps a parsed JSON file until it changes, reports missing and
 * broken files consistently, and serves many threads at once. Each test writes its file into a
 * temporary folder, which the constructor creates and Dispose deletes, and compares what
 * successive reads return.
 */
using Newtonsoft.Json;

namespace VoxelVolley.Engine.Tests.Assets;

public sealed class ContentDocumentsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vv-documents-" + Guid.NewGuid().ToString("N"));

    public ContentDocumentsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_file_is_parsed_once_until_it_changes_and_then_read_as_it_now_stands()
    {
        var path = Path.Combine(_folder, "Combo.json");
        File.WriteAllText(path, """{ "Decay": 2.5 }""");

        var first = ContentDocuments.Read(path);
        // The same object shows that the second read did not parse the file again.
        Assert.Same(first, ContentDocuments.Read(path));
        Assert.Equal(2.5, (double)first!["Decay"]!);

        // Another size, then the same size written again: each is read anew.
        File.WriteAllText(path, """{ "Decay": 12.5 }""");
        Assert.Equal(12.5, (double)ContentDocuments.Read(path)!["Decay"]!);
        File.WriteAllText(path, """{ "Decay": 13.5 }""");
        // The size is unchanged here, so the write time is pushed on by a second; two quick writes
        // might otherwise carry the same stamp.
        File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(1));
        Assert.Equal(13.5, (double)ContentDocuments.Read(path)!["Decay"]!);
    }

    [Fact]
    public void A_missing_file_is_none_and_a_broken_one_throws_every_time_until_it_is_mended()
    {
        var path = Path.Combine(_folder, "Broken.json");
        Assert.Null(ContentDocuments.Read(path));
        // A null character cannot be part of a path; the read gives null instead of throwing.
        Assert.Null(ContentDocuments.Read(Path.Combine(_folder, "no\0file.json")));

        File.WriteAllText(path, """{ "Decay": """);
        Assert.ThrowsAny<JsonException>(() => ContentDocuments.Read(path));
        // The failure must repeat, not turn into a remembered null on the second read.
        Assert.ThrowsAny<JsonException>(() => ContentDocuments.Read(path));

        File.WriteAllText(path, """{ "Decay": 1 }""");
        Assert.Equal(1, (int)ContentDocuments.Read(path)!["Decay"]!);
        File.Delete(path);
        Assert.Null(ContentDocuments.Read(path));
    }

    [Fact]
    public void Games_on_many_threads_read_one_shared_document_alike()
    {
        var path = Path.Combine(_folder, "Shared.json");
        File.WriteAllText(path, """{ "Steps": [1, 2, 3], "Title": "Combo" }""");

        var read = Enumerable.Range(0, 64).AsParallel().WithDegreeOfParallelism(8)
            .Select(_ => ContentDocuments.Read(path)!.ToObject<Shape>()!)
            .ToList();

        Assert.All(read, shape =>
        {
            Assert.Equal([1, 2, 3], shape.Steps);
            Assert.Equal("Combo", shape.Title);
        });
        // The document is shared, but each conversion builds its own list, so changing one result
        // leaves the others alone.
        Assert.NotSame(read[0].Steps, read[1].Steps);
    }

    private sealed class Shape
    {
        public List<int> Steps { get; set; } = new();

        public string Title { get; set; } = string.Empty;
    }
}
