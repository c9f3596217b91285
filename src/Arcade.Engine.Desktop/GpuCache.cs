/*
 * Mirrors engine textures and meshes in GPU memory, one entry per object. Get and TryGet look the
 * object up by reference, upload it when it is new or its Version differs from the recorded one,
 * and return the library's handle. Entries stay until Dispose frees them. Uploads and unloads need
 * the graphics context, so the window must be open from the first call through Dispose. Fetch the
 * handle again for each draw, because a refresh may free the old one.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Arcade.Engine.Rendering.Mesh;
using EngineTexture = Arcade.Engine.Rendering.Texture;

namespace Arcade.Engine.Desktop;

/// <summary>The GPU copies of the engine's textures and meshes: made the first time one is drawn, kept while it is in
/// use, and uploaded again only when its <c>Version</c> moves.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
    }

    private sealed class MeshEntry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        /// <summary>
        /// False when the last Build refused the mesh; Gpu then holds no buffers and must be
        /// neither drawn nor unloaded.
        /// </summary>
        public bool Valid;
    }

    /// <summary>
    /// Keys compare by identity, so two objects with equal contents still get separate GPU copies.
    /// </summary>
    private readonly Dictionary<EngineTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);

    /// <summary>Number of textures on the GPU.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Number of meshes on the GPU.</summary>
    public int MeshCount => _meshes.Count;

    /// <summary>The GPU texture of <paramref name="texture"/>, uploaded if new or changed.</summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var entry))
        {
            // Refresh may replace the handle inside the entry, so Gpu is read only after it.
            if (entry.Version != texture.Version) Refresh(texture, entry);
            return entry.Gpu;
        }
        entry = new TextureEntry { Gpu = Upload(texture), Version = texture.Version };
        _textures.Add(texture, entry);
        return entry.Gpu;
    }

    /// <summary>The GPU mesh of <paramref name="mesh"/>, uploaded if new or changed; false for an empty mesh.</summary>
    public bool TryGet(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            entry = new MeshEntry { Version = int.MinValue };
            _meshes.Add(mesh, entry);
        }
        if (entry.Version != mesh.Version)
        {
            // The old buffers go first, because Build overwrites the handle needed to free them.
            // The version is recorded even when Build returns false, so an empty mesh is not tried
            // again until it changes.
            if (entry.Valid) Raylib.UnloadMesh(entry.Gpu);
            entry.Valid = Build(mesh, out entry.Gpu);
            entry.Version = mesh.Version;
        }
        gpu = entry.Gpu;
        return entry.Valid;
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        Texture2D gpu;
        // The image only borrows the pinned pixels while they are copied to the GPU. The managed
        // array still owns them, so no UnloadImage follows.
        fixed (Rendering.Color32* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        ApplySampling(texture, gpu);
        return gpu;
    }

    private static void Refresh(EngineTexture texture, TextureEntry entry)
    {
        // At an unchanged size the pixels are overwritten in place and the handle survives. A
        // 64×64 texture that becomes 128×64 needs new storage, so it gets a new handle.
        if (entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
        {
            fixed (Rendering.Color32* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
            ApplySampling(texture, entry.Gpu);
        }
        else
        {
            Raylib.UnloadTexture(entry.Gpu);
            entry.Gpu = Upload(texture);
        }
        entry.Version = texture.Version;
    }

    private static void ApplySampling(EngineTexture texture, Texture2D gpu)
    {
        Raylib.SetTextureFilter(gpu, texture.Filter == Rendering.TextureFilter.Bilinear ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    // The library's meshes index with 16 bits; larger meshes are drawn unindexed. Missing normals are made smooth here
    // rather than written back into the shared mesh.
    private static bool Build(EngineMesh mesh, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if (vertices.Length == 0 || indices.Length < 3) return false;
        // Up to 65535 vertices, the highest index is 65534 and fits a ushort. Beyond that, each
        // index becomes a vertex of its own: 70000 vertices with 300000 indices upload as 300000
        // vertices.
        bool indexed = vertices.Length <= ushort.MaxValue;
        int count = indexed ? vertices.Length : indices.Length;
        var normals = mesh.Normals.Length == vertices.Length ? mesh.Normals : SmoothNormals(vertices, indices);
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;

        gpu.VertexCount = count;
        gpu.TriangleCount = indices.Length / 3;
        // These arrays come from the C allocator, not the managed heap, because UnloadMesh later
        // frees them natively.
        gpu.Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float));
        gpu.Normals = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float));
        // Zeroed, so a mesh whose UV count doesn't match its vertices gets (0, 0) throughout.
        gpu.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(count * 2), sizeof(float));
        if (colors.Length == vertices.Length) gpu.Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : indices[i];
            var p = vertices[v];
            var n = normals[v];
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = n.X; gpu.Normals[i * 3 + 1] = n.Y; gpu.Normals[i * 3 + 2] = n.Z;
            if (uvs.Length == vertices.Length) { gpu.TexCoords[i * 2] = uvs[v].X; gpu.TexCoords[i * 2 + 1] = uvs[v].Y; }
            if (gpu.Colors != null)
            {
                var c = colors[v];
                gpu.Colors[i * 4] = c.r; gpu.Colors[i * 4 + 1] = c.g; gpu.Colors[i * 4 + 2] = c.b; gpu.Colors[i * 4 + 3] = c.a;
            }
        }
        if (indexed)
        {
            gpu.Indices = (ushort*)NativeMemory.Alloc((nuint)indices.Length, sizeof(ushort));
            for (int i = 0; i < indices.Length; i++) gpu.Indices[i] = (ushort)indices[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        return true;
    }

    private static Vector3[] SmoothNormals(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // The cross product's length is twice the triangle's area, so larger triangles pull
            // the shared normal harder: right-angled legs of 1 add length 1, legs of 2 add length
            // 4.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            // A vertex in no triangle, or only in flat ones, sums to zero; it points up instead of
            // dividing by zero.
            normals[i] = len > 0f ? normals[i] / len : Vector3.UnitY;
        }
        return normals;
    }

    public void Dispose()
    {
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        foreach (var e in _meshes.Values) if (e.Valid) Raylib.UnloadMesh(e.Gpu); // frees the CPU arrays too
        _textures.Clear();
        _meshes.Clear();
    }
}
