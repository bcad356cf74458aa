using System.Numerics;
using System.Runtime.InteropServices;
using Croc.Platform;
using Raylib_cs;
using PMesh = Croc.Platform.Rendering.Mesh;

namespace Croc.Desktop.Window;

/// <summary>Uploads meshes and pictures when first drawn and again when their version changes.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<PMesh, (Raylib_cs.Mesh Gpu, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, (Texture2D Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public int MeshCount => _meshes.Count;

    public Raylib_cs.Mesh Mesh(PMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Gpu;
        if (_meshes.ContainsKey(mesh)) Raylib.UnloadMesh(entry.Gpu);
        Raylib_cs.Mesh gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    public Texture2D Texture(Croc.Platform.Rendering.Texture texture) =>
        Texture(texture, texture.Pixels, texture.Width, texture.Height, texture.Version, texture.PointFilter);

    private Texture2D Texture(object key, byte[] rgba, int width, int height, int version, bool pointFilter)
    {
        if (_textures.TryGetValue(key, out var entry) && entry.Version == version) return entry.Gpu;
        if (_textures.ContainsKey(key))
        {
            if (entry.Gpu.Width == width && entry.Gpu.Height == height)
            {
                fixed (byte* p = rgba) Raylib.UpdateTexture(entry.Gpu, p);
                _textures[key] = (entry.Gpu, version);
                return entry.Gpu;
            }
            Raylib.UnloadTexture(entry.Gpu);
        }
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, pointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _textures[key] = (tex, version);
        return tex;
    }

    private static Raylib_cs.Mesh Upload(PMesh m)
    {
        var gpu = new Raylib_cs.Mesh(m.VertexCount, m.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        MemoryMarshal.AsBytes(m.Positions.AsSpan()).CopyTo(new Span<byte>(gpu.Vertices, m.VertexCount * 12));
        MemoryMarshal.AsBytes(m.Normals.AsSpan()).CopyTo(new Span<byte>(gpu.Normals, m.VertexCount * 12));
        MemoryMarshal.AsBytes(m.Uvs.AsSpan()).CopyTo(new Span<byte>(gpu.TexCoords, m.VertexCount * 8));
        MemoryMarshal.AsBytes(m.Indices.AsSpan()).CopyTo(new Span<byte>(gpu.Indices, m.Indices.Length * 2));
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

    public static Vector3 Rgb(Croc.Platform.Color c) => new(c.R, c.G, c.B);
}
