using System.Numerics;
using CardClient.Engine.Drawing;
using CardClient.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Raylib;

/// <summary>Draws through Raylib into the open window.</summary>
public sealed class RaylibRenderer : IRenderer, Rendering.ISceneRenderer, IDisposable
{
    private const int FontBaseSize = 48;
    private static readonly object RegularFace = new();
    private static readonly object BoldFace = new();
    private readonly Stack<RectF> _clips = new();
    private readonly DrawCallCount _calls = new();
    private readonly Dictionary<Texture, Raylib_cs.Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private Raylib_cs.Font _font;
    private Raylib_cs.Font _boldFont;
    private bool _ownsFont;
    private bool _ownsBoldFont;
    private string? _capturePath;
    private RaylibScene? _scene;

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    /// <summary>Where the last captured frame was written, once written.</summary>
    public string? CapturedPath { get; private set; }

    /// <summary>The main thread's CPU time (ms) and the wall time (s) this frame's capture took; 0 without one.</summary>
    public (double CpuMilliseconds, double Seconds) CaptureCost { get; private set; }

    /// <summary>The calling thread's CPU clock in microseconds, for <see cref="CaptureCost"/>; none leaves its CPU 0.</summary>
    public Func<double>? CpuClock { get; set; }

    /// <summary>Loads the text fonts; call once the window is open. Without a bold face the regular one serves.</summary>
    internal void LoadFont()
    {
        var path = FontLocator.FindRegular();
        if (path is not null && TryLoad(path, out var font))
        {
            _font = font;
            _ownsFont = true;
            PlatformLog.Info($"Text font: {path}", "Drawing");
        }
        else
        {
            PlatformLog.Warning("No TrueType font found; using the built-in font.", "Drawing");
            _font = RL.GetFontDefault();
        }
        var boldPath = FontLocator.FindBold();
        if (_ownsFont && boldPath is not null && TryLoad(boldPath, out var bold))
        {
            _boldFont = bold;
            _ownsBoldFont = true;
        }
        else
        {
            _boldFont = _font;
        }
        UseFontForShapes();
    }

    /// <summary>
    /// Rectangles take their white from the regular face's atlas (raylib leaves a white 3x3 square in its
    /// bottom right corner), so rectangles and regular text go to the GPU in one call instead of one call
    /// per change between them.
    /// </summary>
    private void UseFontForShapes()
    {
        if (!_ownsFont)
            return;
        var texture = _font.Texture;
        RL.SetShapesTexture(texture, new Raylib_cs.Rectangle(texture.Width - 2, texture.Height - 2, 1, 1));
    }

    private static bool TryLoad(string path, out Raylib_cs.Font font)
    {
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x2026, 0x2013, 0x2014, 0x2022, 0x2122 }).ToArray();
        font = RL.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        if (!RL.IsFontValid(font))
            return false;
        RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        return true;
    }

    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    /// <summary>The 2D draw calls of the last frame.</summary>
    public int ScreenDrawCalls => _calls.LastFrame;

    /// <summary>Every draw call so far, 2D and 3D.</summary>
    public long TotalDrawCalls => _calls.Total + (_scene?.DrawCalls ?? 0);

    public void BeginFrame(Color clear)
    {
        CaptureCost = default;
        _clips.Clear();
        _calls.BeginFrame();
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(clear));
        Scene.BeginFrame();
    }

    // Made with the first frame: the GPU calls need the open window.
    private RaylibScene Scene => _scene ??= new RaylibScene(this);

    public void BeginCamera(in Rendering.CameraView view)
    {
        _calls.Break();
        Scene.BeginCamera(view);
    }

    public void Draw(in Rendering.DrawCall call) => Scene.Draw(call);

    public void EndCamera()
    {
        _calls.Break();
        Scene.EndCamera();
    }

    public bool CanUse(Rendering.Shader shader) => Scene.CanUse(shader);

    internal Raylib_cs.Font FontFor(bool bold) => bold ? _boldFont : _font;

    /// <summary>Mesh uploads to the GPU so far.</summary>
    internal int MeshUploads => _scene?.MeshUploads ?? 0;

    /// <summary>The 3D scene's program, vertex array and texture binds so far (together).</summary>
    public long SceneBinds => _scene is null ? 0 : _scene.ProgramBinds + _scene.ArrayBinds + _scene.TextureBinds;

    /// <summary>The 3D scene's GPU draws so far that drew a run of joined draws, and the draws those runs held.</summary>
    public long SceneRuns => _scene?.JoinedRuns ?? 0;

    public long SceneJoinedDraws => _scene?.JoinedDraws ?? 0;

    /// <summary>The 3D scene's GPU draws so far.</summary>
    internal long SceneDrawCalls => _scene?.DrawCalls ?? 0;

    internal (long Programs, long Arrays, long Textures) SceneBindCounts =>
        _scene is null ? default : (_scene.ProgramBinds, _scene.ArrayBinds, _scene.TextureBinds);

    public void FillRect(RectF rect, Color color)
    {
        _calls.Use(RegularFace);
        RL.DrawRectangleRec(ToRl(rect), ToRl(color));
    }

    public void DrawRectOutline(RectF rect, float thickness, Color color)
    {
        _calls.Use(RegularFace);
        RL.DrawRectangleLinesEx(ToRl(rect), thickness, ToRl(color));
    }

    public void DrawText(string text, Vector2 position, float size, Color color) => DrawText(text, position, size, color, false);

    public void DrawText(string text, Vector2 position, float size, Color color, bool bold)
    {
        _calls.Use(bold && _ownsBoldFont ? BoldFace : RegularFace);
        RL.DrawTextEx(bold ? _boldFont : _font, text, position, size, Spacing(size), ToRl(color));
    }

    public Vector2 MeasureText(string text, float size) => MeasureText(text, size, false);

    public Vector2 MeasureText(string text, float size, bool bold) => RL.MeasureTextEx(bold ? _boldFont : _font, text, size, Spacing(size));

    private static float Spacing(float size) => size / 24f;

    public void DrawTexture(Texture texture, RectF source, RectF destination, Color tint)
    {
        var handle = TextureHandle(texture);
        if (handle.Id == 0)
            return;
        _calls.Use(texture);
        // Textures are stored bottom row first (as 3D texture coordinates expect); a negative height draws
        // the part upright again.
        var flipped = new RectF(source.X, handle.Height - source.Y - source.Height, source.Width, -source.Height);
        RL.DrawTexturePro(handle, ToRl(flipped), ToRl(destination), Vector2.Zero, 0f, ToRl(tint));
    }

    /// <summary>GPU textures made so far: each upload leaves the active texture unit bound to none.</summary>
    internal int TexturesMade { get; private set; }

    /// <summary>The GPU texture of a texture, made on first use; id 0 when it cannot be made.</summary>
    internal Raylib_cs.Texture2D TextureHandle(Texture texture)
    {
        if (!_textures.TryGetValue(texture, out var handle))
        {
            TexturesMade++;
            handle = Upload(texture);
            _textures[texture] = handle;
        }
        return handle;
    }

    private static unsafe Raylib_cs.Texture2D Upload(Texture texture)
    {
        Raylib_cs.Texture2D handle = default;
        if (texture.Pixels is { } pixels)
        {
            var flipped = new byte[pixels.Length];
            var row = texture.Width * 4;
            for (var y = 0; y < texture.Height; y++)
                Buffer.BlockCopy(pixels, y * row, flipped, (texture.Height - 1 - y) * row, row);
            fixed (byte* data = flipped)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                handle = RL.LoadTextureFromImage(image);
            }
        }
        else if (texture.Bytes is { Length: > 0 } bytes)
        {
            var image = RL.LoadImageFromMemory(System.IO.Path.GetExtension(texture.Path) is { Length: > 0 } ext ? ext : ".png", bytes);
            if (RL.IsImageValid(image))
            {
                RL.ImageFlipVertical(ref image);
                handle = RL.LoadTextureFromImage(image);
                RL.UnloadImage(image);
            }
        }
        if (!RL.IsTextureValid(handle))
        {
            PlatformLog.Error($"Could not make a texture of {texture.Path} ({texture.Width}x{texture.Height}).", "Drawing");
            return default;
        }
        RL.SetTextureFilter(handle, Raylib_cs.TextureFilter.Bilinear);
        return handle;
    }

    public void ReleaseTexture(Texture texture)
    {
        if (_textures.Remove(texture, out var handle) && handle.Id != 0)
            RL.UnloadTexture(handle);
    }

    public void PushClip(RectF rect)
    {
        _calls.Break();
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
            return;
        _calls.Break();
        _clips.Pop();
        if (_clips.Count > 0)
            ApplyClip(_clips.Peek());
        else
            RL.EndScissorMode();
    }

    private static void ApplyClip(RectF clip)
    {
        // Raylib keeps one scissor box; a nested clip replaces it with the intersection.
        RL.EndScissorMode();
        RL.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
    }

    public void EndFrame()
    {
        _calls.EndFrame();
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
        if (_capturePath is { } path)
        {
            _capturePath = null;
            var cpu = CpuClock?.Invoke() ?? 0;
            var wall = System.Diagnostics.Stopwatch.GetTimestamp();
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
            var cpuSpent = ((CpuClock?.Invoke() ?? 0) - cpu) / 1000.0;
            CaptureCost = (double.IsFinite(cpuSpent) ? cpuSpent : 0, System.Diagnostics.Stopwatch.GetElapsedTime(wall).TotalSeconds);
        }
        RL.EndDrawing();
    }

    private static Raylib_cs.Rectangle ToRl(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    internal static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        _scene?.Dispose();
        _scene = null;
        foreach (var handle in _textures.Values)
        {
            if (handle.Id != 0)
                RL.UnloadTexture(handle);
        }
        _textures.Clear();
        if (_ownsBoldFont)
        {
            RL.UnloadFont(_boldFont);
            _ownsBoldFont = false;
        }
        if (_ownsFont)
        {
            RL.UnloadFont(_font);
            _ownsFont = false;
        }
    }
}
