using System.Numerics;
using Croc.Platform;
using Croc.Platform.Rendering;
using Raylib_cs;
using PColor = Croc.Platform.Color;
using PMaterial = Croc.Platform.Rendering.Material;
using PMesh = Croc.Platform.Rendering.Mesh;

namespace Croc.Desktop.Window;

/// <summary>Counts of one frame's 3D drawing.</summary>
internal struct RenderStats
{
    public int Cameras;
    public int DrawCalls;
    public int Triangles;
    public int Culled;
    public int Instanced;
}

/// <summary>
/// Draws every enabled camera of a world in depth order into its viewport: opaque surfaces first, copies
/// of the same mesh and material in one instanced call, then transparent ones back to front; objects
/// outside a camera's view volume are skipped. Matrices go to the library transposed (it multiplies
/// column vectors; System.Numerics uses rows).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Copies of one mesh and material from this many on are drawn in one instanced call.</summary>
    public const int InstanceThreshold = 3;

    private const int CullFront = 0, CullBack = 1;

    private readonly GpuCache _gpu;
    private readonly Shader _shader;
    private readonly Shader _instanced;
    private Raylib_cs.Material _material;
    private Raylib_cs.Material _instancedMaterial;
    private readonly Locations _loc;
    private readonly Locations _locInstanced;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _visible = new();
    private readonly Dictionary<(PMesh, PMaterial), Batch> _batches = new();
    private readonly List<Batch> _used = new();
    private readonly List<(PMesh, PMaterial)> _idle = new();
    private long _frame;
    private readonly List<(float Distance, MeshRenderer Renderer)> _transparent = new();
    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    public SceneRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        _shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        _instanced = Raylib.LoadShaderFromMemory(Shaders.VertexInstanced, Shaders.Fragment);
        if (_shader.Id == 0 || _instanced.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault() || _instanced.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lighting shader did not compile (see the log).");
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _loc = new Locations(_shader);
        _locInstanced = new Locations(_instanced);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
    }

    public RenderStats Stats;

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        Stats = default;
        if (++_frame % 600 == 0) DropIdleBatches();
        RenderScene scene = world.Rendering;
        scene.GetCameras(_cameras);
        foreach (Camera cam in _cameras) DrawCamera(scene, cam, screenWidth, screenHeight);
        Stats.Cameras = _cameras.Count;
    }

    private void DrawCamera(RenderScene scene, Camera cam, int sw, int sh)
    {
        (float px, float py, float pw, float ph) = cam.PixelRect;
        int x = (int)px, y = (int)py, w = Math.Max(1, (int)pw), h = Math.Max(1, (int)ph);
        if (cam.Clear != CameraClear.Nothing)
        {
            // Depth-only cameras (overlays) keep the picture below: colour writes are masked while clearing.
            bool depthOnly = cam.Clear == CameraClear.DepthOnly;
            Raylib.BeginScissorMode(x, y, w, h);
            if (depthOnly) Rlgl.ColorMask(false, false, false, false);
            Raylib.ClearBackground(GpuCache.ToRaylib(cam.ClearColor));
            if (depthOnly) Rlgl.ColorMask(true, true, true, true);
            Raylib.EndScissorMode();
        }

        scene.Cull(cam, _visible);
        Stats.Culled += scene.Renderers.Count - _visible.Count;

        // A dummy 3D mode saves and later restores the 2D matrices; then our own view and projection take over.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(x, sh - (y + h), w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms(_shader, _loc, scene, cam);
        SetFrameUniforms(_instanced, _locInstanced, scene, cam);

        Vector3 eye = cam.Transform.Position;
        _used.Clear();
        _transparent.Clear();
        foreach (MeshRenderer r in _visible)
        {
            PMaterial m = r.Material;
            if (m.Transparent)
            {
                _transparent.Add((Vector3.DistanceSquared(eye, r.WorldBounds.Center), r));
                continue;
            }
            if (!_batches.TryGetValue((r.Mesh!, m), out Batch? b))
            {
                b = new Batch(r.Mesh!, m);
                _batches[(r.Mesh!, m)] = b;
            }
            if (b.Count == 0)
            {
                _used.Add(b);
                b.Used = _frame;
            }
            b.Add(Matrix4x4.Transpose(r.WorldMatrix));
        }

        foreach (Batch b in _used)
        {
            Raylib_cs.Mesh gpu = _gpu.Mesh(b.Mesh);
            if (b.Count >= InstanceThreshold)
            {
                SetMaterial(ref _instancedMaterial, _instanced, _locInstanced, b.Material);
                Raylib.DrawMeshInstanced(gpu, _instancedMaterial, b.Transforms, b.Count);
                Stats.DrawCalls++;
                Stats.Instanced += b.Count;
            }
            else
            {
                SetMaterial(ref _material, _shader, _loc, b.Material);
                for (int i = 0; i < b.Count; i++) Raylib.DrawMesh(gpu, _material, b.Transforms[i]);
                Stats.DrawCalls += b.Count;
            }
            Stats.Triangles += b.Mesh.TriangleCount * b.Count;
            if (b.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
            b.Count = 0;
        }

        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach ((_, MeshRenderer r) in _transparent)
            {
                SetMaterial(ref _material, _shader, _loc, r.Material);
                Raylib.DrawMesh(_gpu.Mesh(r.Mesh!), _material, Matrix4x4.Transpose(r.WorldMatrix));
                if (r.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
                Stats.DrawCalls++;
                Stats.Triangles += r.Mesh!.TriangleCount;
            }
            Rlgl.EnableDepthMask();
        }

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, sw, sh);
    }

    // Batches of meshes or materials that are no longer drawn (an unloaded scene) are let go.
    private void DropIdleBatches()
    {
        _idle.Clear();
        foreach (KeyValuePair<(PMesh, PMaterial), Batch> e in _batches)
            if (_frame - e.Value.Used > 600) _idle.Add(e.Key);
        foreach ((PMesh, PMaterial) key in _idle) _batches.Remove(key);
        _idle.Clear();
    }

    private void SetMaterial(ref Raylib_cs.Material target, Shader shader, Locations loc, PMaterial m)
    {
        target.Maps[(int)MaterialMapIndex.Albedo].Color = GpuCache.ToRaylib(m.Color);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture != null
            ? _gpu.Texture(m.Texture)
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        float unlit = m.Unlit ? 1f : 0f;
        Raylib.SetShaderValue(shader, loc.Unlit, unlit, ShaderUniformDataType.Float);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
    }

    private static void SetFrameUniforms(Shader s, Locations loc, RenderScene scene, Camera cam)
    {
        DirectionalLight? sun = scene.Sun;
        Vector3 dir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        Vector3 sunColor = sun != null ? GpuCache.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        Fog fog = scene.Fog;
        Raylib.SetShaderValue(s, loc.SunDirection, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.Ambient, GpuCache.Rgb(scene.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.FogColor, GpuCache.Rgb(fog.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.FogParams, new Vector3(fog.Start, fog.End, fog.Enabled ? 1f : 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.ViewPosition, cam.Transform.Position, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_instanced);
    }

    private readonly struct Locations
    {
        public Locations(Shader s)
        {
            SunDirection = Raylib.GetShaderLocation(s, "sunDirection");
            SunColor = Raylib.GetShaderLocation(s, "sunColor");
            Ambient = Raylib.GetShaderLocation(s, "ambientColor");
            FogColor = Raylib.GetShaderLocation(s, "fogColor");
            FogParams = Raylib.GetShaderLocation(s, "fogParams");
            ViewPosition = Raylib.GetShaderLocation(s, "viewPosition");
            Unlit = Raylib.GetShaderLocation(s, "unlit");
        }

        public int SunDirection { get; }
        public int SunColor { get; }
        public int Ambient { get; }
        public int FogColor { get; }
        public int FogParams { get; }
        public int ViewPosition { get; }
        public int Unlit { get; }
    }

    private sealed class Batch(PMesh mesh, PMaterial material)
    {
        public readonly PMesh Mesh = mesh;
        public readonly PMaterial Material = material;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public long Used;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}
