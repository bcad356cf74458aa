/*
 * Keeps one GPU copy per mesh or texture object, stamped with the source's version and the frame
 * it was last asked for. Renderers ask through Mesh or Texture on each draw; a matching version
 * returns the stored handle, otherwise the data is sent again. EndFrame advances the frame count
 * those stamps are measured against and sweeps out old entries. The cache owns the handles it
 * returns, so callers must not unload them or hold them across frames, since a sweep or a new
 * version may free them. Uploads and releases need the window's graphics context, so Dispose has
 * to run before the window closes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Croc.Platform;
using Raylib_cs;
using PMesh = Croc.Platform.Rendering.Mesh;

namespace Croc.Desktop.Window;

/// <summary>
/// Uploads meshes and pictures when first drawn and again when their version changes, and lets go of those
/// not drawn for a while (the objects of an unloaded scene), so scene after scene does not fill the GPU.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>Frames without a draw after which an upload is released.</summary>
    public const int IdleFrames = 600;

    /// <summary>
    /// Keyed by identity, so two meshes with equal contents get separate uploads. Used is the value
    /// of _frame at the last request.
    /// </summary>
    private readonly Dictionary<PMesh, (Raylib_cs.Mesh Gpu, int Version, long Used)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, (Texture2D Gpu, int Version, long Used)> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list shared by both sweeps in EndFrame, empty between them.
    /// </summary>
    private readonly List<object> _stale = new();
    private long _frame;

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    /// <summary>Counts frames and, now and then, releases what has not been drawn for <see cref="IdleFrames"/>.</summary>
    public void EndFrame()
    {
        _frame++;
        // Sweeping only on multiples of 120 makes release later than the limit: an entry last used
        // at frame 120 has an age of exactly 600 at frame 720, which is kept, and goes at frame
        // 840.
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (KeyValuePair<PMesh, (Raylib_cs.Mesh Gpu, int Version, long Used)> e in _meshes)
            if (_frame - e.Value.Used > IdleFrames) _stale.Add(e.Key);
        foreach (object key in _stale)
        {
            Raylib.UnloadMesh(_meshes[(PMesh)key].Gpu);
            _meshes.Remove((PMesh)key);
        }
        // Must be emptied before texture keys go in, and again at the end so the list does not
        // keep released objects alive.
        _stale.Clear();
        foreach (KeyValuePair<object, (Texture2D Gpu, int Version, long Used)> e in _textures)
            if (_frame - e.Value.Used > IdleFrames) _stale.Add(e.Key);
        foreach (object key in _stale)
        {
            Raylib.UnloadTexture(_textures[key].Gpu);
            _textures.Remove(key);
        }
        _stale.Clear();
    }

    public Raylib_cs.Mesh Mesh(PMesh mesh)
    {
        ref (Raylib_cs.Mesh Gpu, int Version, long Used) slot = ref CollectionsMarshal.GetValueRefOrNullRef(_meshes, mesh);
        if (!Unsafe.IsNullRef(ref slot))
        {
            if (slot.Version == mesh.Version)
            {
                slot.Used = _frame;
                return slot.Gpu;
            }
            // A new version may have other vertex or triangle counts, so the old buffers are freed
            // and the mesh is built anew; the assignment below overwrites the freed handle.
            Raylib.UnloadMesh(slot.Gpu);
        }
        Raylib_cs.Mesh gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version, _frame);
        return gpu;
    }

    public Texture2D Texture(Croc.Platform.Rendering.Texture texture) =>
        Texture(texture, texture.Pixels, texture.Width, texture.Height, texture.Version, texture.PointFilter);

    private Texture2D Texture(object key, byte[] rgba, int width, int height, int version, bool pointFilter)
    {
        ref (Texture2D Gpu, int Version, long Used) slot = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, key);
        if (!Unsafe.IsNullRef(ref slot))
        {
            slot.Used = _frame;
            if (slot.Version == version) return slot.Gpu;
            // With an unchanged size the pixels are replaced in place, keeping the same texture
            // and its filter and wrap; another size needs a new texture.
            if (slot.Gpu.Width == width && slot.Gpu.Height == height)
            {
                fixed (byte* p = rgba) Raylib.UpdateTexture(slot.Gpu, p);
                slot.Version = version;
                return slot.Gpu;
            }
            Raylib.UnloadTexture(slot.Gpu);
        }
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            // The image only borrows the pinned managed array for the upload, so it must not be
            // passed to UnloadImage.
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, pointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _textures[key] = (tex, version, _frame);
        return tex;
    }

    private static Raylib_cs.Mesh Upload(PMesh m)
    {
        var gpu = new Raylib_cs.Mesh(m.VertexCount, m.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        // Sizes are bytes per vertex: 12 for three floats, 8 for two. Four vertices take 48 bytes
        // of positions and 32 of texture coordinates; a longer source array makes CopyTo throw.
        MemoryMarshal.AsBytes(m.Positions.AsSpan()).CopyTo(new Span<byte>(gpu.Vertices, m.VertexCount * 12));
        MemoryMarshal.AsBytes(m.Normals.AsSpan()).CopyTo(new Span<byte>(gpu.Normals, m.VertexCount * 12));
        MemoryMarshal.AsBytes(m.Uvs.AsSpan()).CopyTo(new Span<byte>(gpu.TexCoords, m.VertexCount * 8));
        // Indices are 16-bit, and the room allocated comes from TriangleCount, so the array must
        // hold three per triangle: two triangles give 6 indices, 12 bytes.
        MemoryMarshal.AsBytes(m.Indices.AsSpan()).CopyTo(new Span<byte>(gpu.Indices, m.Indices.Length * 2));
        // Every mesh carries colours (white without its own), so no draw depends on the attribute's default.
        gpu.AllocColors();
        var colours = new Span<byte>(gpu.Colors, m.VertexCount * 4);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Croc.Platform.Color c = m.Colors != null ? m.Colors[i] : Croc.Platform.Color.White;
            colours[i * 4] = c.RByte;
            colours[i * 4 + 1] = c.GByte;
            colours[i * 4 + 2] = c.BByte;
            colours[i * 4 + 3] = c.AByte;
        }
        if (m.Weights != null)
        {
            // Four slots a vertex as the library lays them out; we use two.
            gpu.BoneIds = (byte*)Raylib.MemAlloc((uint)(m.VertexCount * 4));
            // Four floats of 4 bytes per vertex. The library's allocator is used because
            // UnloadMesh later frees these arrays with the rest.
            gpu.BoneWeights = (float*)Raylib.MemAlloc((uint)(m.VertexCount * 16));
            for (int i = 0; i < m.VertexCount; i++)
            {
                Croc.Platform.Rendering.SkinWeight w = m.Weights[i];
                gpu.BoneIds[i * 4] = w.Bone0;
                gpu.BoneIds[i * 4 + 1] = w.Bone1;
                gpu.BoneIds[i * 4 + 2] = 0;
                gpu.BoneIds[i * 4 + 3] = 0;
                gpu.BoneWeights[i * 4] = w.Weight0;
                gpu.BoneWeights[i * 4 + 1] = w.Weight1;
                gpu.BoneWeights[i * 4 + 2] = 0f;
                gpu.BoneWeights[i * 4 + 3] = 0f;
            }
        }
        // Fills in the buffer ids through the ref, so the struct is returned only afterwards;
        // false asks for static buffers.
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Raylib.UnloadMesh(e.Gpu);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }

    public static Raylib_cs.Color ToRaylib(Croc.Platform.Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    /// <summary>
    /// Colour channels as floats, with alpha dropped.
    /// </summary>
    public static Vector3 Rgb(Croc.Platform.Color c) => new(c.R, c.G, c.B);
}
