namespace VoxelVolley.Engine;

/// <summary>
/// The named object layers (0..31) the game uses. Cameras pick layers with culling masks and ray casts with
/// layer masks; <see cref="LayerMask"/> converts between names, indices and masks.
/// </summary>
public static class Layers
{
    /// <summary>Everything that has no reason to be elsewhere.</summary>
    public const int Default = 0;

    /// <summary>Board objects drawn a second time under the dim overlay (the main camera draws them as usual).</summary>
    public const int Dimmed = 1;

    /// <summary>Canvases and their elements.</summary>
    public const int UI = 5;

    /// <summary>The turning object and its pieces.</summary>
    public const int Board = 6;

    /// <summary>Objects drawn over the board, such as the dim overlay and its highlighted targets.</summary>
    public const int Overlay = 7;

    /// <summary>An object that only the overlay camera draws, so it can show above the user interface.</summary>
    public const int RenderAboveUI = 8;

    public const int Count = 32;

    private static readonly string[] Names = BuildNames();

    /// <summary>The layer's name, or the empty text for an unnamed or out-of-range layer.</summary>
    public static string NameOf(int layer) => layer is >= 0 and < Count ? Names[layer] : string.Empty;

    /// <summary>The layer with this name, or -1.</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[Dimmed] = "Dimmed";
        names[UI] = "UI";
        names[Board] = "Board";
        names[Overlay] = "Overlay";
        names[RenderAboveUI] = "RenderAboveUI";
        return names;
    }
}
