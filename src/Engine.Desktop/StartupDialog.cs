using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace VoxelVolley.Engine.Desktop;

/// <summary>
/// A window of its own that tells the player, before any game runs, why the game cannot start (its data folder is
/// in use or cannot be used), with an OK button; it closes on OK, Enter, Escape or the window's close button.
/// It needs nothing of the game, since the game is what could not start.
/// </summary>
public static class StartupDialog
{
    private const int Margin = 36;
    private const int TitleSize = 30;
    private const int TextSize = 22;

    private static readonly RColor Backdrop = new(24, 28, 44, 255);
    private static readonly RColor Panel = new(44, 52, 78, 255);
    private static readonly RColor Ink = new(240, 242, 250, 255);
    private static readonly RColor Button = new(76, 175, 80, 255);
    private static readonly RColor ButtonHover = new(102, 196, 106, 255);

    /// <summary>
    /// Shows the dialog until the player closes it, or for <paramref name="frames"/> frames when given (with the
    /// last written to <paramref name="screenshot"/> as a PNG). False when no window could open.
    /// </summary>
    public static bool Show(string title, string message, int width, int height, int? frames = null, string? screenshot = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        if (!DisplayProbe.CanOpenWindow(out var probe)) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        using (probe) Raylib.InitWindow(Math.Max(200, width), Math.Max(200, height), title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        var fonts = new FontLibrary();
        var titleFont = fonts.Get(TitleSize);
        var textFont = fonts.Get(TextSize);
        // raylib samples the button once a frame, so a quick click (press and release between two frames) would
        // be lost; the X server's own button events keep it, as in the game's window.
        var buttonEvents = X11ButtonEvents.TryOpen();
        var transitions = new List<bool>(4);
        try
        {
            for (var frame = 1; !Raylib.WindowShouldClose(); frame++)
            {
                transitions.Clear();
                Vector2? serverPointer = null;
                buttonEvents?.Drain(transitions, out serverPointer);
                var w = Raylib.GetScreenWidth();
                var h = Raylib.GetScreenHeight();
                var lines = Wrap(textFont, message, w - 4 * Margin);
                var textHeight = lines.Count * (TextSize + 6);
                var panelHeight = Margin + TitleSize + 24 + textHeight + 24 + 64 + Margin;
                var panel = new Rectangle(Margin, Math.Max(Margin, (h - panelHeight) / 2f), w - 2 * Margin, panelHeight);
                var button = new Rectangle(panel.X + (panel.Width - 160) / 2f, panel.Y + panel.Height - Margin - 56, 160, 56);
                var hover = Raylib.CheckCollisionPointRec(serverPointer ?? Raylib.GetMousePosition(), button);
                var released = buttonEvents is null ? (bool)Raylib.IsMouseButtonReleased(MouseButton.Left) : transitions.Contains(false);
                var close = (hover && released) || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Escape);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Backdrop);
                Raylib.DrawRectangleRounded(panel, 0.08f, 8, Panel);
                var y = panel.Y + Margin;
                DrawCentred(titleFont, title, TitleSize, panel, y);
                y += TitleSize + 24;
                foreach (var line in lines)
                {
                    DrawCentred(textFont, line, TextSize, panel, y);
                    y += TextSize + 6;
                }

                Raylib.DrawRectangleRounded(button, 0.3f, 8, hover ? ButtonHover : Button);
                DrawCentred(titleFont, "OK", TitleSize, button, button.Y + (button.Height - TitleSize) / 2f);
                Raylib.EndDrawing();

                if (frames is { } last && frame >= last)
                {
                    if (screenshot is not null) SaveScreen(screenshot);
                    return true;
                }

                if (close) return true;
            }

            return true;
        }
        finally
        {
            buttonEvents?.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void DrawCentred(RFont font, string text, int size, Rectangle area, float y)
    {
        var measured = Raylib.MeasureTextEx(font, text, size, 1f);
        Raylib.DrawTextEx(font, text, new Vector2(area.X + (area.Width - measured.X) / 2f, y), size, 1f, Ink);
    }

    /// <summary>The message broken into lines no wider than <paramref name="width"/> pixels, at spaces and at path separators.</summary>
    private static List<string> Wrap(RFont font, string message, float width)
    {
        var lines = new List<string>();
        var line = string.Empty;
        foreach (var word in message.Split(' ').SelectMany(Pieces))
        {
            var candidate = line.Length == 0 ? word : line.EndsWith('/') ? line + word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, TextSize, 1f).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    // A long path breaks after its separators, which stay at the end of their piece.
    private static IEnumerable<string> Pieces(string word)
    {
        if (word.Length <= 24) return [word];
        var pieces = new List<string>();
        var start = 0;
        for (var i = 0; i < word.Length; i++)
        {
            if (word[i] != '/' || i == word.Length - 1) continue;
            pieces.Add(word[start..(i + 1)]);
            start = i + 1;
        }

        pieces.Add(word[start..]);
        return pieces;
    }

    private static void SaveScreen(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
