/*
 * Covers how a runtime hands out services: GetService stores what its factory makes on the first
 * request, SetService puts another instance in its place, and the static Clipboard works on
 * whichever runtime is current.
 */
namespace VoxelVolley.Engine.Tests.Core;

public class ServiceDefaultsTests
{
    [Fact]
    public void A_default_service_is_made_once_and_an_installed_one_wins()
    {
        using var host = new HeadlessHost(new RuntimeOptions());
        var made = 0;
        var first = host.Runtime.GetService<IClipboard>(() => { made++; return new MemoryClipboard(); });
        var again = host.Runtime.GetService<IClipboard>(() => { made++; return new MemoryClipboard(); });
        Assert.Same(first, again);
        Assert.Equal(1, made);

        var installed = new MemoryClipboard();
        // A default is already stored by now, so this shows that installing replaces it and is not
        // limited to an empty slot.
        host.Runtime.SetService<IClipboard>(installed);
        Assert.Same(installed, host.Runtime.GetService<IClipboard>(() => new MemoryClipboard()));
    }

    [Fact]
    public void Each_runtime_has_its_own_clipboard()
    {
        using var a = new HeadlessHost(new RuntimeOptions());
        a.Runtime.MakeCurrent();
        Clipboard.Text = "a";
        using var b = new HeadlessHost(new RuntimeOptions());
        b.Runtime.MakeCurrent();
        Assert.Equal(string.Empty, Clipboard.Text);
        a.Runtime.MakeCurrent();
        Assert.Equal("a", Clipboard.Text);
    }
}
