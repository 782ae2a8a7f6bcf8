namespace VoxelVolley.Engine;

/// <summary>The current runtime's clipboard: the host's system clipboard, or one in memory when the host has none.</summary>
public static class Clipboard
{
    public static IClipboard Current => EngineRuntime.Current.GetService<IClipboard>(static () => new MemoryClipboard());

    public static string Text
    {
        get => Current.Text;
        set => Current.Text = value ?? string.Empty;
    }
}
