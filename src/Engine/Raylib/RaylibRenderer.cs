using System.Numerics;
using CardClient.Engine.Drawing;
using CardClient.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Raylib;

/// <summary>Draws through Raylib into the open window.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int FontBaseSize = 48;
    private Raylib_cs.Font _font;
    private bool _ownsFont;
    private string? _capturePath;

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    /// <summary>Where the last captured frame was written, once written.</summary>
    public string? CapturedPath { get; private set; }

    /// <summary>Loads the text font; call once the window is open.</summary>
    internal void LoadFont()
    {
        var path = FontLocator.FindRegular();
        if (path is not null)
        {
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2026, 0x2013, 0x2014, 0x2022, 0x2122 }).ToArray();
            var font = RL.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (RL.IsFontValid(font))
            {
                RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
                _font = font;
                _ownsFont = true;
                PlatformLog.Info($"Text font: {path}", "Drawing");
                return;
            }
        }
        PlatformLog.Warning("No TrueType font found; using the built-in font.", "Drawing");
        _font = RL.GetFontDefault();
    }

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    public void BeginFrame(Color clear)
    {
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(clear));
    }

    public void FillRect(RectF rect, Color color) =>
        RL.DrawRectangleRec(new Raylib_cs.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRl(color));

    public void DrawRectOutline(RectF rect, float thickness, Color color) =>
        RL.DrawRectangleLinesEx(new Raylib_cs.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), thickness, ToRl(color));

    public void DrawText(string text, Vector2 position, float size, Color color) =>
        RL.DrawTextEx(_font, text, position, size, Spacing(size), ToRl(color));

    public Vector2 MeasureText(string text, float size) => RL.MeasureTextEx(_font, text, size, Spacing(size));

    private static float Spacing(float size) => size / 24f;

    public void EndFrame()
    {
        if (_capturePath is { } path)
        {
            _capturePath = null;
            // Draw calls are batched; flush them so the capture holds the whole frame.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (RL.ExportImage(image, Path.GetFullPath(path)))
                CapturedPath = Path.GetFullPath(path);
            else
                PlatformLog.Error($"Could not write the screenshot {path}.", "Drawing");
            RL.UnloadImage(image);
        }
        RL.EndDrawing();
    }

    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        if (_ownsFont)
        {
            RL.UnloadFont(_font);
            _ownsFont = false;
        }
    }
}
