using System.Numerics;
using System.Runtime.InteropServices;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Raylib_cs;
using EngineColor = Arcade.Engine.Rendering.Color;
using LibColor = Raylib_cs.Color;

namespace Arcade.Engine.Desktop;

/// <summary>Draws the world's render components into the window's virtual screen each frame: for every camera, in
/// order of depth, its meshes lit by the scene's lights, then its sprites, tilemaps and particles by sorting order;
/// then the user interface over everything. Nothing allocates per frame: GPU resources are cached per texture and
/// mesh, and the lists it sorts are kept.
/// <para>Coordinates: the engine's camera matrices are used as they are. Its camera space (+x right, +y up, +z
/// forward) already has the axes of the GL clip space, so no axis is mirrored; only the winding flips (the engine's
/// front faces are clockwise on screen), so meshes cull the GL "front" faces.</para></summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int CullFront = 0, CullBack = 1, Quads = 7, Triangles = 4;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly DesktopWindow _window;
    private readonly GpuCache _gpu = new();
    private readonly LitShader _lit;
    private readonly TextPainter _text;
    private readonly Texture2D _white;
    private readonly Rendering.Texture _dot;
    private Camera[] _cameras = new Camera[8];
    private readonly DrawList2D _list2D = new();
    private int _surfaceWidth, _surfaceHeight;
    private int _transparentCount;
    private MeshRenderer[] _transparent = new MeshRenderer[32];

    /// <summary>A renderer drawing into <paramref name="window"/>.</summary>
    public RaylibRenderer(DesktopWindow window)
    {
        _window = window;
        Screen.SetSize(window.VirtualWidth, window.VirtualHeight);
        _lit = new LitShader();
        _text = new TextPainter();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _dot = MakeDot();
    }

    /// <summary>The text painter labels are drawn with.</summary>
    public TextPainter Text => _text;

    /// <summary>Textures held on the GPU.</summary>
    public int CachedTextures => _gpu.TextureCount;

    /// <summary>Meshes held on the GPU.</summary>
    public int CachedMeshes => _gpu.MeshCount;

    /// <inheritdoc/>
    public void Render(World world)
    {
        var registry = world.GetOrAddSystem<RenderRegistry>();
        var pixel = registry.PixelPerfect;
        if (pixel is not null)
        {
            (_surfaceWidth, _surfaceHeight) = pixel.Size;
            _window.BeginLowResFrame(_surfaceWidth, _surfaceHeight, registry.WholeNumberSteps);
        }
        else
        {
            _window.UseVirtualScreen();
            (_surfaceWidth, _surfaceHeight) = (_window.VirtualWidth, _window.VirtualHeight);
            _window.BeginFrame();
        }
        // The interface draws into the virtual screen, which is the window itself while drawing pixel-perfect (canvases
        // then lay out on the enlarged picture inside it).
        Screen.SetSize(_window.VirtualWidth, _window.VirtualHeight);
        Raylib.ClearBackground(LibColor.Black);
        int cameras = SortCameras(registry.Cameras);
        if (cameras > 0) _lit.SetLights(registry.Lights);
        for (int i = 0; i < cameras; i++) DrawCamera(_cameras[i], registry);
        Array.Clear(_cameras, 0, cameras);
        // Back to the plain 2D state of the virtual screen for the interface.
        _window.EndFrame();
        _window.BeginFrame();
        var ui = world.GetSystem<UiSystem>();
        if (pixel is not null)
        {
            // The interface goes over the enlarged picture, so it is drawn on a clear screen with its colours
            // weighted by coverage and its coverage kept, which the window then lays on top as they are.
            Raylib.ClearBackground(new LibColor(0, 0, 0, 0));
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        if (ui is not null) DrawInterface(ui);
        if (pixel is not null) Raylib.EndBlendMode();
        _window.EndFrame();
    }

    private int SortCameras(RenderList<Camera> list)
    {
        int n = 0;
        if (_cameras.Length < list.Count) _cameras = new Camera[list.Count * 2];
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            int j = n++;
            // Insertion by depth keeps cameras of equal depth in the order they came.
            while (j > 0 && _cameras[j - 1].depth > c.depth)
            {
                _cameras[j] = _cameras[j - 1];
                j--;
            }
            _cameras[j] = c;
        }
        return n;
    }

    // ---- Cameras ----

    private void DrawCamera(Camera camera, RenderRegistry registry)
    {
        Rlgl.DrawRenderBatchActive();
        var vp = camera.PixelViewport;
        int x = (int)MathF.Round(vp.X), y = (int)MathF.Round(vp.Y), w = Math.Max(1, (int)MathF.Round(vp.Z)), h = Math.Max(1, (int)MathF.Round(vp.W));
        Rlgl.Viewport(x, y, w, h);
        if (camera.clearMode != CameraClearMode.Nothing)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            if (camera.clearMode == CameraClearMode.Color)
            {
                var c = LitShader.ToByteColor(camera.clearColor);
                Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                Rlgl.ClearScreenBuffers();
            }
            else ClearDepth();
            Rlgl.DisableScissorTest();
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.GetProjectionMatrix()));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.GetViewMatrix()));

        bool drewMeshes = DrawMeshes(camera, registry.MeshRenderers);
        Draw2D(camera, registry, depthTest: drewMeshes);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _surfaceWidth, _surfaceHeight);
    }

    private static bool Visible(Camera camera, Component c) => DrawList2D.Sees(camera, c);

    // ---- Meshes ----

    private bool DrawMeshes(Camera camera, RenderList<MeshRenderer> renderers)
    {
        if (renderers.Count == 0) return false;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _transparentCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is null || !Visible(camera, r)) continue;
            var m = r.material;
            bool see = m is not null && (m.Additive || m.Color.a * r.color.a < 0.999f) || r.color.a < 0.999f;
            if (see)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[_transparentCount++] = r;
                continue;
            }
            DrawMesh(r);
        }
        if (_transparentCount > 0)
        {
            // See-through surfaces after the solid ones, without writing depth, so they do not hide each other.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentCount; i++)
            {
                var r = _transparent[i];
                bool additive = r.material?.Additive ?? false;
                if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
                DrawMesh(r);
                if (additive) Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
            Array.Clear(_transparent, 0, _transparentCount);
        }
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        return true;
    }

    private void DrawMesh(MeshRenderer r)
    {
        if (!_gpu.TryGet(r.mesh!, out var gpu)) return;
        var m = r.material;
        var color = (m?.Color ?? EngineColor.White) * r.color;
        var texture = m?.Texture is { } t ? _gpu.Get(t) : _white;
        _lit.SetSurface(color, m?.Emission ?? EngineColor.Black, m?.Unlit ?? false, texture);
        Raylib.DrawMesh(gpu, _lit.Material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
    }

    // ---- Sprites, tilemaps, particles ----

    private void Draw2D(Camera camera, RenderRegistry registry, bool depthTest)
    {
        _list2D.Build(camera, registry);
        var items = _list2D.Items;
        if (items.Length == 0) return;
        var sprites = registry.SpriteRenderers;
        var maps = registry.Tilemaps;
        var systems = registry.ParticleSystems;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (depthTest)
        {
            // Hidden by meshes in front, but drawn in sorting order among themselves.
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
        }
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.Kind)
            {
                case DrawKind2D.Sprite: DrawSprite(camera, sprites[item.Index]); break;
                case DrawKind2D.Tilemap: DrawTilemap(camera, maps[item.Index]); break;
                case DrawKind2D.Particles: DrawParticles(camera, systems[item.Index]); break;
                case DrawKind2D.Text: DrawWorldText(camera, registry.WorldTexts[item.Index]); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (depthTest)
        {
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawSprite(Camera camera, SpriteRenderer r)
    {
        var sprite = r.sprite!;
        var min = sprite.LocalMin;
        var max = sprite.LocalMax;
        if (r.flipX) (min.X, max.X) = (-max.X, -min.X);
        if (r.flipY) (min.Y, max.Y) = (-max.Y, -min.Y);
        var uv0 = sprite.UvMin;
        var uv1 = sprite.UvMax;
        // Flipping mirrors the picture, so the texture runs the other way across the quad.
        float u0 = r.flipX ? uv1.X : uv0.X, u1 = r.flipX ? uv0.X : uv1.X;
        float vTop = r.flipY ? uv1.Y : uv0.Y, vBottom = r.flipY ? uv0.Y : uv1.Y;
        var m = r.Transform.LocalToWorld;
        uint texture = _gpu.Get(sprite.Texture).Id;
        var color = LitShader.ToByteColor(r.color);
        var bl = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        var br = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        var tr = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        var tl = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        if (r.parallax != Vector2.One)
        {
            var shift = SnapToPixels(camera, Parallax.Offset(r.parallax, camera.Transform.Position));
            var d = new Vector3(shift.X, shift.Y, 0f);
            bl += d; br += d; tr += d; tl += d;
        }
        // Copies side by side, as many as the view is wide (or tall) at the sprite's distance.
        int first = 0, last = 0, firstRow = 0, lastRow = 0;
        float period = 0f, height = 0f;
        if (r.repeatX) RepeatCopies(camera, bl, 0, bl.X, br.X, tr.X, tl.X, out period, out first, out last);
        if (r.repeatY) RepeatCopies(camera, bl, 1, bl.Y, br.Y, tr.Y, tl.Y, out height, out firstRow, out lastRow);
        for (int row = firstRow; row <= lastRow; row++)
        {
            for (int k = first; k <= last; k++)
            {
                var d = new Vector3(period * k, height * row, 0f);
                Quad(texture, color, bl + d, br + d, tr + d, tl + d, u0, vBottom, u1, vTop);
            }
        }
    }

    // In a low-resolution picture a layer shifted by a fraction of a pixel would land on whole pixels unevenly from
    // frame to frame and shimmer, so its shift is rounded to the picture's pixels (for an orthographic camera).
    private Vector2 SnapToPixels(Camera camera, Vector2 shift)
    {
        if (!_window.PixelPerfect || !camera.orthographic || camera.orthographicSize <= 0f) return shift;
        float pixelsPerUnit = camera.PixelViewport.W / (2f * camera.orthographicSize);
        return new Vector2(MathF.Round(shift.X * pixelsPerUnit), MathF.Round(shift.Y * pixelsPerUnit)) / pixelsPerUnit;
    }

    // The world x (or y) the camera's view spans at the distance of a point (the corners of the view, taken to that depth).
    // The span of a quad's corners along one axis and the range of its copies that the view shows there.
    private static void RepeatCopies(Camera camera, Vector3 at, int axis, float a, float b, float c, float d,
        out float span, out int first, out int last)
    {
        float low = MathF.Min(MathF.Min(a, b), MathF.Min(c, d));
        span = MathF.Max(MathF.Max(a, b), MathF.Max(c, d)) - low;
        ViewSpan(camera, at, axis, out float viewMin, out float viewMax);
        Parallax.RepeatRange(viewMin, viewMax, low, span, out first, out last);
    }

    private static void ViewSpan(Camera camera, Vector3 at, int axis, out float min, out float max)
    {
        float distance = Vector3.Dot(at - camera.Transform.Position, camera.Transform.Forward);
        var vp = camera.ScreenViewport;
        min = float.MaxValue;
        max = float.MinValue;
        if (!camera.orthographic && distance <= camera.nearClip) { min = max = axis == 0 ? at.X : at.Y; return; }
        for (int c = 0; c < 4; c++)
        {
            var s = new Vector3(vp.X + ((c & 1) != 0 ? vp.Z : 0f), vp.Y + ((c & 2) != 0 ? vp.W : 0f), camera.orthographic ? 1f : distance);
            var w = camera.ScreenToWorldPoint(s);
            float v = axis == 0 ? w.X : w.Y;
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
    }

    private static void Quad(uint texture, LibColor color, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, float u0, float vBottom, float u1, float vTop)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawTilemap(Camera camera, Tilemap map)
    {
        var tiles = map.tiles;
        if (tiles is null || map.width <= 0 || map.height <= 0) return;
        var m = map.Transform.LocalToWorld;
        if (map.parallax != Vector2.One)
        {
            var shift = SnapToPixels(camera, Parallax.Offset(map.parallax, camera.Transform.Position));
            m *= Matrix4x4.CreateTranslation(shift.X, shift.Y, 0f);
        }
        VisibleCells(camera, map, m, out int x0, out int y0, out int x1, out int y1);
        var tint = map.color;
        int width = map.width;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                // A repeating layer shows column x of the copy it falls in.
                int column = map.repeatX ? ((x % width) + width) % width : x;
                int i = y * width + column;
                if (i >= tiles.Length) return;
                var tile = tiles[i];
                var sprite = tile?.Sprite;
                if (sprite is null) continue;
                var a = map.CellToLocal(x, y);
                // A tile of an image collection may be bigger than a cell: it stands on the cell at its own size.
                var b = a + map.cellSize * sprite.Size;
                DrawTile(tile!, sprite, tint, a, b, m);
            }
        }
    }

    // The text is laid out in pixels of its own font size, then the box is mapped onto the world: one font pixel is
    // fontSize / 10 world units, rows running down from the object's position.
    private void DrawWorldText(Camera camera, WorldText t)
    {
        const float FontPixels = 10f;
        float unit = t.fontSize / FontPixels;
        if (unit <= 0f) return;
        var m = t.Transform.LocalToWorld;
        if (t.parallax != Vector2.One)
        {
            var shift = SnapToPixels(camera, Parallax.Offset(t.parallax, camera.Transform.Position));
            m *= Matrix4x4.CreateTranslation(shift.X, shift.Y, 0f);
        }
        m = Matrix4x4.CreateScale(unit, -unit, 1f) * m;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
        var alignment = (TextAlignment)((t.alignY >= 0.75f ? 6 : t.alignY >= 0.25f ? 3 : 0) + (t.alignX >= 0.75f ? 2 : t.alignX >= 0.25f ? 1 : 0));
        _text.DrawBox(t.text, 0f, 0f, t.size.X / unit, t.size.Y / unit, FontPixels, alignment, t.wrap, 1f, LitShader.ToByteColor(t.color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    // A cell's quad; a mirrored or turned tile takes its texture corners in the flipped order.
    private void DrawTile(Tile tile, Sprite sprite, Arcade.Engine.Rendering.Color tint, Vector2 a, Vector2 b, Matrix4x4 m)
    {
        uint texture = _gpu.Get(sprite.Texture).Id;
        var color = LitShader.ToByteColor(tint * tile.Color);
        var bl = Vector3.Transform(new Vector3(a.X, a.Y, 0f), m);
        var br = Vector3.Transform(new Vector3(b.X, a.Y, 0f), m);
        var tr = Vector3.Transform(new Vector3(b.X, b.Y, 0f), m);
        var tl = Vector3.Transform(new Vector3(a.X, b.Y, 0f), m);
        if (!tile.FlipX && !tile.FlipY && !tile.FlipDiagonal)
        {
            var uv0 = sprite.UvMin;
            var uv1 = sprite.UvMax;
            Quad(texture, color, bl, br, tr, tl, uv0.X, uv1.Y, uv1.X, uv0.Y);
            return;
        }
        tile.CornerUvs(out var uvBl, out var uvBr, out var uvTr, out var uvTl);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Only the cells the camera can see: the view's corners at the map's distance, taken into the map's plane as it
    // is drawn (m: its local-to-world, parallax shift included). A repeating map's columns run past its edges.
    private static void VisibleCells(Camera camera, Tilemap map, Matrix4x4 m, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = 0; y0 = 0; x1 = map.width; y1 = map.height;
        var position = m.Translation;
        float distance = Vector3.Dot(position - camera.Transform.Position, camera.Transform.Forward);
        if (!camera.orthographic && distance <= camera.nearClip) return;
        if (!Matrix4x4.Invert(m, out var inverse)) return;
        var vp = camera.ScreenViewport;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int c = 0; c < 4; c++)
        {
            var s = new Vector3(vp.X + ((c & 1) != 0 ? vp.Z : 0f), vp.Y + ((c & 2) != 0 ? vp.W : 0f), camera.orthographic ? 1f : distance);
            var local = Vector3.Transform(camera.ScreenToWorldPoint(s), inverse);
            var p = (new Vector2(local.X, local.Y) - map.origin) / map.cellSize;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        if (!float.IsFinite(lo.X) || !float.IsFinite(hi.Y)) return;
        if (map.repeatX)
        {
            x0 = (int)Math.Clamp(MathF.Floor(lo.X) - 1, -1_000_000f, 1_000_000f);
            x1 = (int)Math.Clamp(MathF.Ceiling(hi.X) + 1, x0, x0 + 100_000f);
        }
        else
        {
            x0 = Math.Clamp((int)MathF.Floor(lo.X) - 1, 0, map.width);
            x1 = Math.Clamp((int)MathF.Ceiling(hi.X) + 1, 0, map.width);
        }
        y0 = Math.Clamp((int)MathF.Floor(lo.Y) - 1, 0, map.height);
        y1 = Math.Clamp((int)MathF.Ceiling(hi.Y) + 1, 0, map.height);
    }

    private void DrawParticles(Camera camera, ParticleSystem system)
    {
        var particles = system.Particles;
        var sprite = system.sprite;
        uint texture = _gpu.Get(sprite?.Texture ?? _dot).Id;
        Vector2 uv0 = sprite?.UvMin ?? Vector2.Zero, uv1 = sprite?.UvMax ?? Vector2.One;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        bool local = system.simulationSpace == ParticleSpace.Local;
        var m = system.Transform.LocalToWorld;
        if (system.additive) Raylib.BeginBlendMode(BlendMode.Additive);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var centre = local ? Vector3.Transform(p.Position, m) : p.Position;
            float half = p.Size * 0.5f;
            float angle = p.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(angle) * half, sin = MathF.Sin(angle) * half;
            var ax = right * cos + up * sin;
            var ay = up * cos - right * sin;
            Quad(texture, LitShader.ToByteColor(p.Color), centre - ax - ay, centre + ax - ay, centre + ax + ay, centre - ax + ay,
                uv0.X, uv1.Y, uv1.X, uv0.Y);
        }
        if (system.additive) Raylib.EndBlendMode();
    }

    // ---- The interface ----

    private void DrawInterface(UiSystem ui)
    {
        var list = ui.DrawList;
        float screenH = _window.VirtualHeight;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            var b = item.Bounds;
            float left = b.Min.X, top = screenH - b.Max.Y, width = b.Width, height = b.Height;
            switch (item.Kind)
            {
                case UiDrawKind.Image:
                    DrawImage(item.Image, left, top, width, height);
                    break;
                case UiDrawKind.Label:
                    var label = item.Label;
                    _text.DrawBox(label.Shown, left, top, width, height, label.fontSize * item.Scale, label.alignment, label.wrap,
                        label.lineSpacing, LitShader.ToByteColor(label.color), label.bold);
                    break;
                case UiDrawKind.Caret:
                    DrawCaret(item.TextInput, left, top, width, height, item.Scale);
                    break;
            }
        }
        if (ui.FocusVisible && ui.Focused?.Rect is { } focused && focused.Canvas is not null)
        {
            var b = focused.ScreenBounds;
            // The focus ring shows where keyboard and gamepad input goes.
            Raylib.DrawRectangleLinesEx(new Rectangle(b.Min.X - 3, screenH - b.Max.Y - 3, b.Width + 6, b.Height + 6), 3f, new LibColor(255, 214, 64, 255));
        }
    }

    private void DrawImage(UiImage image, float left, float top, float width, float height)
    {
        var color = LitShader.ToByteColor(image.DrawColor);
        if (color.A == 0 || width <= 0 || height <= 0) return;
        var sprite = image.sprite;
        Texture2D texture = sprite is null ? _white : _gpu.Get(sprite.Texture);
        Rectangle source = sprite is null ? new Rectangle(0, 0, 1, 1)
            : new Rectangle(sprite.Region.X, sprite.Region.Y, sprite.Region.Width, sprite.Region.Height);
        if (sprite is not null && image.preserveAspect)
        {
            float aspect = source.Width / source.Height;
            float fitW = MathF.Min(width, height * aspect), fitH = fitW / aspect;
            left += (width - fitW) * 0.5f;
            top += (height - fitH) * 0.5f;
            width = fitW;
            height = fitH;
        }
        float fill = image.FillAmount;
        switch (image.fillMethod)
        {
            case ImageFillMethod.Horizontal:
                if (image.fillOrigin == 1)
                {
                    left += width * (1f - fill);
                    source.X += source.Width * (1f - fill);
                }
                width *= fill;
                source.Width *= fill;
                break;
            case ImageFillMethod.Vertical:
                // Origin 0 fills up from the bottom; the screen's y runs down here.
                if (image.fillOrigin == 0)
                {
                    top += height * (1f - fill);
                    source.Y += source.Height * (1f - fill);
                }
                height *= fill;
                source.Height *= fill;
                break;
            case ImageFillMethod.Radial360:
                if (fill < 1f)
                {
                    DrawRadial(texture, source, left, top, width, height, fill, image.fillOrigin, image.fillClockwise, color);
                    return;
                }
                break;
        }
        if (width <= 0f || height <= 0f) return;
        Raylib.DrawTexturePro(texture, source, new Rectangle(left, top, width, height), Vector2.Zero, 0f, color);
    }

    // A pie slice of the box, from the origin side round by the fill fraction, as a fan of triangles.
    private static void DrawRadial(Texture2D texture, Rectangle source, float left, float top, float width, float height,
        float fill, int origin, bool clockwise, LibColor color)
    {
        if (fill <= 0f) return;
        const int Steps = 64;
        var centre = new Vector2(left + width * 0.5f, top + height * 0.5f);
        // Angles on screen (y down): bottom is +90°, right 0°, top -90°, left 180°.
        float start = origin switch { 1 => 0f, 2 => -90f, 3 => 180f, _ => 90f } * (MathF.PI / 180f);
        float sweep = fill * 2f * MathF.PI * (clockwise ? 1f : -1f); // y runs down: a growing angle turns clockwise
        int steps = Math.Max(2, (int)MathF.Ceiling(Steps * fill));
        float tw = texture.Width, th = texture.Height;
        // The fan turns either way with the fill direction, so neither side may be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var previous = EdgePoint(centre, width, height, start);
        for (int s = 1; s <= steps; s++)
        {
            var next = EdgePoint(centre, width, height, start + sweep * s / steps);
            Vertex(centre); Vertex(next); Vertex(previous);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        void Vertex(Vector2 p)
        {
            float u = (source.X + (p.X - left) / width * source.Width) / tw;
            float v = (source.Y + (p.Y - top) / height * source.Height) / th;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, 0f);
        }
    }

    private static Vector2 EdgePoint(Vector2 centre, float width, float height, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float tx = MathF.Abs(c) > 1e-6f ? width * 0.5f / MathF.Abs(c) : float.MaxValue;
        float ty = MathF.Abs(s) > 1e-6f ? height * 0.5f / MathF.Abs(s) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(c, s) * t;
    }

    private void DrawCaret(TextInput input, float left, float top, float width, float height, float scale)
    {
        var label = input.textLabel ?? input.GetComponent<Label>();
        if (label is null) return;
        float size = label.fontSize * scale;
        var at = _text.CaretPosition(input.Text, input.CaretPosition, left, top, width, height, size, label.alignment);
        int k = TextPainter.ScaleFor(size);
        Raylib.DrawRectangleRec(new Rectangle(at.X, at.Y - k, Math.Max(2, k), TextPainter.LineHeight(size)), LitShader.ToByteColor(label.color));
    }

    // ---- Helpers ----

    private static Rendering.Texture MakeDot()
    {
        const int Size = 32;
        var dot = new Rendering.Texture(Size, Size, "particle dot") { Filter = Rendering.TextureFilter.Bilinear };
        var pixels = dot.PixelsForWriting;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                pixels[y * Size + x] = new Color32(255, 255, 255, (byte)(a * a * (3f - 2f * a) * 255f));
            }
        dot.MarkChanged();
        return dot;
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    private static void ClearDepth()
    {
        const uint DepthBufferBit = 0x00000100;
        try { GlClear(DepthBufferBit); }
        catch (DllNotFoundException) { }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _gpu.Dispose();
        _lit.Dispose();
    }
}
