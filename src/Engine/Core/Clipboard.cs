namespace VoxelVolley.Engine;

/// <summary>The current runtime's clipboard: the host's system clipboard, or one in memory when the host has none.</summary>
public static class Clipboard
{
    public static IClipboard Current
    {
        get
        {
            var runtime = EngineRuntime.Current;
            var clipboard = runtime.TryGetService<IClipboard>();
            if (clipboard is not null) return clipboard;
            clipboard = new MemoryClipboard();
            runtime.SetService(clipboard);
            return clipboard;
        }
    }

    public static string Text
    {
        get => Current.Text;
        set => Current.Text = value ?? string.Empty;
    }
}
