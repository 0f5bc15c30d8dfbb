using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Tessel3.Desktop;

/// <summary>
/// A small window with a message and an OK button, for a start the game refuses after the terminal line: a
/// player who started the game from the menu sees no terminal. Windows has its own message box.
/// </summary>
internal static class MessageWindow
{
    private const int Width = 520, Height = 240, Margin = 24, FontSize = 20;
    private static readonly Color Paper = new(250, 246, 238, 255);
    private static readonly Color Ink = new(60, 52, 46, 255);
    private static readonly Color Button = new(88, 160, 92, 255);

    /// <summary>
    /// Shows the text until OK, Enter, Escape or the window's close; under automation (<paramref name="frames"/>)
    /// for that many frames, the last one kept in <paramref name="screenshot"/>.
    /// </summary>
    public static void Show(string text, int refusalExitCode, int? frames = null, string? screenshot = null)
    {
        if (OperatingSystem.IsWindows())
        {
            // a modal box would hold an automated run for ever
            if (frames is null) NativeMessageBox.Show(DesktopHost.Title, text);
            return;
        }
        if (!WindowOpening.Open(Width, Height, DesktopHost.Title, refusalExitCode, sayWhy: false)) return;
        Raylib.SetTargetFPS(30);
        var lines = Wrap(text, Width - 2 * Margin);
        var ok = new Rectangle(Width / 2f - 60, Height - Margin - 44, 120, 44);
        for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            bool last = frames is { } n && frame >= n;
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Space)
                || (Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), ok)))
                break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Paper);
            for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], Margin, Margin + i * (FontSize + 6), FontSize, Ink);
            Raylib.DrawRectangleRounded(ok, 0.3f, 6, Button);
            var okSize = Raylib.MeasureTextEx(Raylib.GetFontDefault(), "OK", FontSize, 2);
            Raylib.DrawText("OK", (int)(ok.X + (ok.Width - okSize.X) / 2), (int)(ok.Y + (ok.Height - FontSize) / 2), FontSize, Color.White);
            if (last && screenshot is not null) DesktopHost.WriteScreenshot(screenshot);
            Raylib.EndDrawing();
            if (last) break;
        }
        Raylib.CloseWindow();
    }

    /// <summary>Words to lines no wider than the width, in raylib's own font; a word wider than a line (a long path) is cut.</summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(longer, FontSize) <= width)
            {
                line = longer;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && Raylib.MeasureText(line, FontSize) > width)
            {
                int fits = line.Length - 1;
                while (fits > 1 && Raylib.MeasureText(line[..fits], FontSize) > width) fits--;
                lines.Add(line[..fits]);
                line = line[fits..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
