using Arcade.Engine;
using System.Numerics;
using Raylib_cs;

namespace Arcade.Engine.Desktop;

/// <summary>The game window: a render target at the virtual resolution that the renderer draws into, shown
/// letterboxed in a resizable window that can cover the monitor. Escape is left to the games; only closing the
/// window asks to quit. One window per process.</summary>
public sealed class DesktopWindow : IDisposable, IDisplayControl
{
    private RenderTexture2D _target;
    private RenderTexture2D _lowRes, _composite;
    private bool _open, _pixelPerfect, _wholeSteps = true;
    private int _pixelScale = 1;
    private int _windowedWidth, _windowedHeight;

    /// <summary>Opens the window. Check <see cref="DisplayProbe.CanOpenWindow"/> first: without a display the window
    /// library ends the process.</summary>
    public DesktopWindow(WindowOptions options)
    {
        Options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.Msaa4xHint;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        // The window library saves its own screenshot on F12 into the folder that is current when the window opens.
        // Open it from a private scratch folder, so only the game's announced screenshot lands anywhere the player sees.
        _scratch = Path.Combine(Path.GetTempPath(), "arcade-window-" + Guid.NewGuid().ToString("N")[..12]);
        string? current = null;
        try
        {
            current = Directory.GetCurrentDirectory();
            Directory.CreateDirectory(_scratch);
            Directory.SetCurrentDirectory(_scratch);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            current = null; // no scratch folder: the window still opens
        }
        try
        {
            // A size the screen cannot hold opens at the default size first and is fitted below.
            Raylib.InitWindow(Math.Clamp(options.Width, 160, 1280), Math.Clamp(options.Height, 90, 720), options.Title);
        }
        finally
        {
            if (current is not null) Directory.SetCurrentDirectory(current);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be created.");
        _open = true;
        FitToScreen(options.Width, options.Height);
        _windowedWidth = Raylib.GetScreenWidth();
        _windowedHeight = Raylib.GetScreenHeight();
        // The games read Escape themselves (pause, back); the library would otherwise close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        int fps = options.TargetFps;
        if (fps == 0 && options.VSync)
        {
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            fps = refresh is >= 30 and <= 480 ? refresh : 60;
        }
        // The window keeps the pace itself, reading the devices while it waits (see Present).
        Raylib.SetTargetFPS(0);
        _framePeriod = fps > 0 ? 1.0 / fps : 0.0;
        _target = Raylib.LoadRenderTexture(options.VirtualWidth, options.VirtualHeight);
        Raylib.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        if (options.Fullscreen) ToggleFullscreen();
        UpdateLetterbox();
    }

    private readonly string _scratch;
    private readonly double _framePeriod;
    private readonly System.Diagnostics.Stopwatch _pace = System.Diagnostics.Stopwatch.StartNew();
    private double _nextFrameAt;

    /// <summary>Every key, button and character since the last frame, gathered while the window waits.</summary>
    internal DeviceSampler Sampler { get; } = new();

    // The asked-for size, shrunk (keeping its shape) to fit the monitor's work area, and centred on it.
    private static void FitToScreen(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var size = FittedSize(width, height, mw, mh);
        if (size.Width == Raylib.GetScreenWidth() && size.Height == Raylib.GetScreenHeight()) return;
        Raylib.SetWindowSize(size.Width, size.Height);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (mw - size.Width) / 2, (int)origin.Y + (mh - size.Height) / 2);
        }
    }

    /// <summary>The window size for an asked-for size on a monitor of the given size (0 when unknown): as asked when it
    /// fits, else scaled down with its shape kept to at most 90% of the monitor; never below 320 × 180.</summary>
    public static (int Width, int Height) FittedSize(int width, int height, int monitorWidth, int monitorHeight)
    {
        width = Math.Max(320, width);
        height = Math.Max(180, height);
        if (monitorWidth <= 0 || monitorHeight <= 0) return (Math.Min(width, 1280), Math.Min(height, 720));
        if (width <= monitorWidth && height <= monitorHeight) return (width, height);
        double scale = Math.Min(monitorWidth * 0.9 / width, monitorHeight * 0.9 / height);
        return (Math.Max(320, (int)(width * scale)), Math.Max(180, (int)(height * scale)));
    }

    /// <summary>The options it was opened with.</summary>
    public WindowOptions Options { get; }

    /// <summary>Width of the virtual screen: the options' width, or the window's while the world is drawn
    /// pixel-perfect (the interface is then laid out at the window's own resolution).</summary>
    public int VirtualWidth => _target.Texture.Width;

    /// <summary>Height of the virtual screen.</summary>
    public int VirtualHeight => _target.Texture.Height;

    /// <summary>Where the virtual screen sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>The render target the frame is drawn into.</summary>
    public RenderTexture2D Target => _target;

    /// <summary>True once the player closed the window.</summary>
    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    /// <summary>True while the window has the keyboard focus.</summary>
    public bool Focused => _open && Raylib.IsWindowFocused();

    /// <summary>True while the window covers the monitor.</summary>
    public bool Fullscreen { get; private set; }

    bool IDisplayControl.Fullscreen
    {
        get => Fullscreen;
        set
        {
            if (value != Fullscreen) ToggleFullscreen();
        }
    }

    /// <summary>Window width in windowed mode (kept while fullscreen, for the settings).</summary>
    public int WindowedWidth => Fullscreen ? _windowedWidth : Raylib.GetScreenWidth();

    /// <summary>Window height in windowed mode.</summary>
    public int WindowedHeight => Fullscreen ? _windowedHeight : Raylib.GetScreenHeight();

    /// <summary>Raised when F11 or Alt+Enter switched the mode.</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Raised when F12 was pressed: a screenshot is wanted.</summary>
    public event Action? ScreenshotRequested;

    /// <summary>Switches between a window and a borderless window covering the monitor (no video mode change, so
    /// switching is quick and other windows keep their layout).</summary>
    public void ToggleFullscreen()
    {
        if (!Fullscreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
        }
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
        UpdateLetterbox();
        FullscreenChanged?.Invoke(Fullscreen);
    }

    /// <summary>Handles the window's own keys (F11 and Alt+Enter for fullscreen, F12 for a screenshot). Call once per
    /// frame before the world reads input.</summary>
    public void HandleShortcuts()
    {
        var keys = Sampler;
        // Every press since the last frame's start counts now, including one read after the world's step: clearing
        // at the drawing instead dropped those (an F12 tap sometimes saved nothing).
        keys.NextFrame();
        bool alt = keys.IsDown(Arcade.Engine.Input.KeyCode.LeftAlt) || keys.IsDown(Arcade.Engine.Input.KeyCode.RightAlt)
            || Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (keys.WasPressed(Arcade.Engine.Input.KeyCode.F11) || (alt && (keys.WasPressed(Arcade.Engine.Input.KeyCode.Enter) || keys.WasPressed(Arcade.Engine.Input.KeyCode.KeypadEnter))))
            ToggleFullscreen();
        if (keys.WasPressed(Arcade.Engine.Input.KeyCode.F12))
        {
            ScreenshotRequested?.Invoke();
            _clearScratch = true;
        }
        UpdateLetterbox();
    }

    /// <summary>Starts drawing into the virtual screen.</summary>
    public void BeginFrame() => Raylib.BeginTextureMode(_target);

    /// <summary>True when this frame's world was drawn at a low resolution (<see cref="BeginLowResFrame"/>).</summary>
    public bool PixelPerfect => _pixelPerfect;

    /// <summary>The whole-number enlargement of the low-resolution picture in the window.</summary>
    public int PixelScale => _pixelScale;

    /// <summary>Starts drawing the world into a <paramref name="width"/> × <paramref name="height"/> picture that
    /// <see cref="Present"/> enlarges by a whole number with hard pixel edges, under the virtual screen, which then
    /// takes the window's size and holds only the interface, on a clear background.</summary>
    public void BeginLowResFrame(int width, int height, bool wholeSteps = true)
    {
        _wholeSteps = wholeSteps;
        ResizeTarget(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        if (_lowRes.Id == 0 || _lowRes.Texture.Width != width || _lowRes.Texture.Height != height)
        {
            if (_lowRes.Id != 0) Raylib.UnloadRenderTexture(_lowRes);
            _lowRes = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_lowRes.Texture, Raylib_cs.TextureFilter.Point);
        }
        _pixelPerfect = true;
        Raylib.BeginTextureMode(_lowRes);
    }

    /// <summary>Draws the world at the virtual screen's resolution again (no low-resolution picture this frame).</summary>
    public void UseVirtualScreen()
    {
        _pixelPerfect = false;
        ResizeTarget(Options.VirtualWidth, Options.VirtualHeight);
    }

    private void ResizeTarget(int width, int height)
    {
        if (_target.Texture.Width == width && _target.Texture.Height == height) return;
        Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
        UpdateLetterbox();
    }

    /// <summary>Ends drawing into the virtual screen.</summary>
    public void EndFrame() => Raylib.EndTextureMode();

    /// <summary>A short text shown in a box at the top right of the picture, over whatever the game drew (the replay
    /// mark), or null for none.</summary>
    public string? Badge { get; set; }

    /// <summary>Lines shown in a box in the middle of the picture, over the game (a replay's end panel), or null.</summary>
    public string? Panel { get; set; }

    /// <summary>Shows <paramref name="text"/> in a box at the bottom of the picture for a few seconds (a screenshot or
    /// a recording saved, and where), over whatever the game draws. A newer notice replaces the one shown.</summary>
    public void ShowToast(string text)
    {
        _toast = text;
        _toastUntil = _pace.Elapsed.TotalSeconds + ToastSeconds;
    }

    /// <summary>The notice shown now, or null.</summary>
    public string? Toast => _toast is not null && _pace.Elapsed.TotalSeconds < _toastUntil ? _toast : null;

    private const double ToastSeconds = 3.5;
    private string? _toast;
    private double _toastUntil;

    /// <summary>True when <paramref name="key"/> went down since the last frame, read from the window directly (for the
    /// program's own keys, whatever the game's input source is).</summary>
    public bool KeyPressed(Arcade.Engine.Input.KeyCode key)
    {
        return _open && Sampler.WasPressed(key);
    }

    /// <summary>Shows the virtual screen letterboxed in the window, waits for the frame's turn and reads the
    /// window's events (the input of the next frame).</summary>
    public void Present()
    {
        if (Badge is { Length: > 0 } badge) DrawBadge(badge);
        if (Toast is { } toast) DrawToast(toast);
        if (Panel is { Length: > 0 } panel) DrawPanel(panel);
        UpdateLetterbox();
        var box = Letterbox;
        if (_pixelPerfect)
        {
            Compose(box);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            int w = _composite.Texture.Width, h = _composite.Texture.Height;
            Raylib.DrawTexturePro(_composite.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
            EndDrawingAndWait();
            return;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Render textures are stored upside down: a negative source height flips them back.
        var source = new Rectangle(0, 0, VirtualWidth, -VirtualHeight);
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        EndDrawingAndWait();
        if (_clearScratch)
        {
            _clearScratch = false;
            ClearScratch();
        }
    }

    /// <summary>Reads the window's events now, between the parts of a frame, so a click shorter than a frame still
    /// shows as a press and a release (the library keeps only the state of mouse and gamepad buttons).</summary>
    public void PollDevices()
    {
        if (!_open) return;
        Raylib.PollInputEvents();
        Sampler.Sample();
    }

    // Shows the picture, then waits for the next frame's turn reading the devices about every millisecond: the library
    // keeps only the state of mouse and gamepad buttons, so a click that ends before the next read would be lost.
    private void EndDrawingAndWait()
    {
        Raylib.EndDrawing();
        Sampler.Sample();
        if (_framePeriod <= 0) return;
        double now = _pace.Elapsed.TotalSeconds;
        _nextFrameAt += _framePeriod;
        // Behind by more than a frame (a stall, a slow machine): start the pace again from now.
        if (_nextFrameAt < now - _framePeriod) _nextFrameAt = now;
        while (true)
        {
            double left = _nextFrameAt - _pace.Elapsed.TotalSeconds;
            if (left <= 0) break;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.SpinWait(200);
            Raylib.PollInputEvents();
            Sampler.Sample();
        }
    }

    private TextPainter? _badgeText;

    // Into the virtual screen, so screenshots show it too; opaque, so it reads the same composed over a low-resolution world.
    private void DrawBadge(string text)
    {
        _badgeText ??= new TextPainter();
        const float size = 20f;
        float width = _badgeText.MeasureLine(text, size);
        float height = TextPainter.LineHeight(size);
        float pad = 8f;
        // Left of the corner, where games keep a pause button.
        float left = VirtualWidth - width - 2 * pad - 96f, top = 16f;
        Raylib.BeginTextureMode(_target);
        Raylib.DrawRectangle((int)left, (int)top, (int)(width + 2 * pad), (int)(height + 2 * pad - 2), new Raylib_cs.Color(180, 20, 30, 255));
        _badgeText.DrawLine(text, new Vector2(left + pad, top + pad), size, Raylib_cs.Color.White, bold: true);
        Raylib.EndTextureMode();
    }

    private void DrawPanel(string text)
    {
        _badgeText ??= new TextPainter();
        const float size = 24f;
        float width = 760f, height = 260f;
        float left = (VirtualWidth - width) / 2f, top = (VirtualHeight - height) / 2f;
        Raylib.BeginTextureMode(_target);
        Raylib.DrawRectangle((int)left, (int)top, (int)width, (int)height, new Raylib_cs.Color(12, 16, 40, 240));
        Raylib.DrawRectangleLines((int)left, (int)top, (int)width, (int)height, new Raylib_cs.Color(255, 240, 160, 255));
        _badgeText.DrawBox(text, left + 20f, top + 20f, width - 40f, height - 40f, size, Engine.UI.TextAlignment.MiddleCenter, true, 1.2f, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
    }

    // Centred near the bottom, on a dark box with a light edge, so it reads over any scene.
    private void DrawToast(string text)
    {
        _badgeText ??= new TextPainter();
        const float size = 20f, pad = 10f;
        float width = _badgeText.MeasureLine(text, size), height = TextPainter.LineHeight(size);
        float boxWidth = MathF.Min(width + 2 * pad, VirtualWidth - 16f);
        float left = (VirtualWidth - boxWidth) / 2f, top = VirtualHeight - height - 2 * pad - 40f;
        Raylib.BeginTextureMode(_target);
        Raylib.DrawRectangle((int)left, (int)top, (int)boxWidth, (int)(height + 2 * pad - 2), new Raylib_cs.Color(12, 16, 32, 235));
        Raylib.DrawRectangleLines((int)left, (int)top, (int)boxWidth, (int)(height + 2 * pad - 2), new Raylib_cs.Color(255, 240, 160, 255));
        _badgeText.DrawLine(text, new Vector2(left + pad, top + pad), size, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
    }

    // The window's picture in a texture of its own size (so a screenshot can read it back): the low-resolution world
    // enlarged by a whole number and centred, then the interface over it, fitted as the virtual screen always is.
    private void Compose(Letterbox box)
    {
        int ww = Math.Max(1, Raylib.GetScreenWidth()), wh = Math.Max(1, Raylib.GetScreenHeight());
        if (_composite.Id == 0 || _composite.Texture.Width != ww || _composite.Texture.Height != wh)
        {
            if (_composite.Id != 0) Raylib.UnloadRenderTexture(_composite);
            _composite = Raylib.LoadRenderTexture(ww, wh);
        }
        int lw = _lowRes.Texture.Width, lh = _lowRes.Texture.Height;
        _pixelScale = Math.Max(1, Math.Min(ww / lw, wh / lh));
        // The same rectangle the interface lays out in, so anchored elements sit on the picture's edges.
        var picture = Rendering.PixelPerfectView.PictureRect(lw, lh, ww, wh, _wholeSteps);
        float top = wh - picture.Y - picture.W;
        Raylib.BeginTextureMode(_composite);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTexturePro(_lowRes.Texture, new Rectangle(0, 0, lw, -lh), new Rectangle(picture.X, top, picture.Z, picture.W), Vector2.Zero, 0f, Raylib_cs.Color.White);
        // The interface was drawn with its colours already weighted by coverage.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, VirtualWidth, -VirtualHeight), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Writes the last drawn frame as a PNG file, at the virtual resolution (or at the window's when the
    /// world is drawn pixel-perfect); false (with the reason) when it could not be written.</summary>
    public bool SaveScreenshot(string path, out string error)
    {
        error = "";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Image image = Raylib.LoadImageFromTexture(_pixelPerfect && _composite.Id != 0 ? _composite.Texture : _target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var pixels = new byte[image.Width * image.Height * 4];
                unsafe
                {
                    new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                }
                // Blended drawing leaves partial alpha in the target; the picture on screen is opaque.
                for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
                PngFile.Write(path, image.Width, image.Height, pixels);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
    }

    private void UpdateLetterbox()
    {
        var box = Letterbox;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (box.Width > 0 && box.VirtualWidth == VirtualWidth && box.VirtualHeight == VirtualHeight && _lastW == w && _lastH == h) return;
        _lastW = w;
        _lastH = h;
        Letterbox = Letterbox.Fit(w, h, VirtualWidth, VirtualHeight);
    }

    private int _lastW, _lastH;
    private bool _clearScratch;

    private void ClearScratch()
    {
        try
        {
            foreach (string file in Directory.GetFiles(_scratch)) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Frees the render target and closes the window.</summary>
    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadRenderTexture(_target);
        if (_lowRes.Id != 0) Raylib.UnloadRenderTexture(_lowRes);
        if (_composite.Id != 0) Raylib.UnloadRenderTexture(_composite);
        Raylib.CloseWindow();
        try { Directory.Delete(_scratch, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
