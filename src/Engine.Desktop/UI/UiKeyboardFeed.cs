/*
 * Registers one input step that drains raylib's typed-character queue into the UIKeyboard service,
 * then presses the mapped editing keys on it.
 */
using Raylib_cs;

namespace VoxelVolley.Engine.Desktop;

/// <summary>Feeds the window's typed characters and editing keys (with key repeat) to the UI keyboard, in frame step 2.</summary>
internal static class UiKeyboardFeed
{
    private static readonly (KeyboardKey Key, UIKey UiKey)[] Keys =
    [
        (KeyboardKey.Backspace, UIKey.Backspace),
        (KeyboardKey.Delete, UIKey.Delete),
        (KeyboardKey.Left, UIKey.Left),
        (KeyboardKey.Right, UIKey.Right),
        (KeyboardKey.Home, UIKey.Home),
        (KeyboardKey.End, UIKey.End),
        (KeyboardKey.Enter, UIKey.Enter),
        (KeyboardKey.KpEnter, UIKey.Enter),
        (KeyboardKey.Escape, UIKey.Escape),
    ];

    public static void Install(EngineRuntime runtime)
    {
        var keyboard = runtime.GetService<UIKeyboard>();
        runtime.AddInputStep(() =>
        {
            // Zero means the queue is empty, so several characters typed within one frame all
            // arrive, in order.
            for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            {
                // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF; 0x1F600
                // passes and becomes a two-char string.
                if (ch is > 0 and <= 0x10FFFF && !(ch is >= 0xD800 and <= 0xDFFF)) keyboard.Type(char.ConvertFromUtf32(ch));
            }

            foreach (var (key, uiKey) in Keys)
            {
                // IsKeyPressed reports only the initial press; the repeat check keeps a held key
                // acting.
                if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) keyboard.Press(uiKey);
            }
        });
    }
}
