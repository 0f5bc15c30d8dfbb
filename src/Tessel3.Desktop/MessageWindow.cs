using System.Numerics;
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
    /// Shows the text until OK, Enter, Space, Escape or the window's close; under automation (<paramref name="frames"/>)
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
        var font = LoadFont(text + "OK", out bool own);
        var lines = Wrap(font, text, Width - 2 * Margin);
        var ok = new Rectangle(Width / 2f - 60, Height - Margin - 44, 120, 44);
        for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
        {
            bool last = frames is { } n && frame >= n;
            if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Space)
                || (Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), ok)))
                break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Paper);
            for (int i = 0; i < lines.Count; i++) Raylib.DrawTextEx(font, lines[i], new Vector2(Margin, Margin + i * (FontSize + 6)), FontSize, 0, Ink);
            Raylib.DrawRectangleRounded(ok, 0.3f, 6, Button);
            var okSize = Raylib.MeasureTextEx(font, "OK", FontSize, 0);
            Raylib.DrawTextEx(font, "OK", new Vector2(ok.X + (ok.Width - okSize.X) / 2, ok.Y + (ok.Height - okSize.Y) / 2), FontSize, 0, Color.White);
            if (last && screenshot is not null) DesktopHost.WriteScreenshot(screenshot);
            Raylib.EndDrawing();
            if (last) break;
        }
        if (own) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
    }

    /// <summary>The game's font with the text's characters, else raylib's own (Latin only).</summary>
    private static Font LoadFont(string text, out bool own)
    {
        own = false;
        var data = FontAtlas.ReadFontFile(Drawing.FontFile);
        if (data is null) return Raylib.GetFontDefault();
        var codepoints = text.EnumerateRunes().Select(r => r.Value).Append('?').Distinct().ToArray();
        var font = Raylib.LoadFontFromMemory(".ttf", data, FontSize * 2, codepoints, codepoints.Length);
        if (font.GlyphCount == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        own = true;
        return font;
    }

    /// <summary>Words to lines no wider than the width; a word wider than a line (a long path) is cut.</summary>
    private static List<string> Wrap(Font font, string text, int width)
    {
        bool Fits(string line) => Raylib.MeasureTextEx(font, line, FontSize, 0).X <= width;
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (Fits(longer))
            {
                line = longer;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && !Fits(line))
            {
                int fits = line.Length - 1;
                while (fits > 1 && !Fits(line[..fits])) fits--;
                lines.Add(line[..fits]);
                line = line[fits..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
