/*
 * Keeps no copy: each read or write goes to raylib, with null turned into empty text.
 */
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>The window's system clipboard through raylib.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? string.Empty;
        set => Raylib.SetClipboardText(value ?? string.Empty);
    }
}
