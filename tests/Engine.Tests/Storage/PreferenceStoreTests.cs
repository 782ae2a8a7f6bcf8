/*
 * Runs the same checks against the memory store and the file store by passing a kind name to each
 * theory, which Create turns into a store. The test framework builds a new instance of the class
 * for each case, so every case gets its own empty folder, and Dispose removes it afterwards.
 * Nothing is carried from one case to the next.
 */
namespace VoxelVolley.Engine.Tests.Storage;

/// <summary>What every preference store must do, run against both implementations.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Stores))]
    public void Each_key_reads_back_only_as_the_kind_it_was_written_as(string kind)
    {
        var store = Create(kind);
        store.SetInt("level", 7);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ada");

        Assert.Equal(7, store.GetInt("level", -1));
        Assert.Equal(0.25f, store.GetFloat("volume", -1f));
        Assert.Equal("Ada", store.GetString("name", "none"));

        // A read of the wrong kind is a miss, not a conversion: "level" holds the int 7, yet
        // GetFloat gives the fallback -1. The fallbacks differ from the stored values, so a miss
        // can't pass for a hit.
        Assert.Equal(-1f, store.GetFloat("level", -1f));
        Assert.Equal("none", store.GetString("level", "none"));
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.Equal(-1, store.GetInt("missing", -1));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));

        // Rewriting a key with another kind replaces the kind as well.
        store.SetString("level", "seven");
        Assert.Equal(-1, store.GetInt("level", -1));
        Assert.Equal("seven", store.GetString("level"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Deleting_keys_leaves_defaults(string kind)
    {
        var store = Create(kind);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting an absent key must be a quiet no-op.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal("x", store.GetString("c", "x"));
    }

    private IPreferenceStore Create(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore() : new FilePreferenceStore(_folder.Path);
}
