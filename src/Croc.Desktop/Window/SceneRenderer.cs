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
/// Draws every enabled camera of a world in depth order into its viewport, in passes: opaque surfaces (copies
/// of the same mesh and material in one instanced call; skinned bodies with their bones, copies of one body
/// together), decals (blob shadows: blended, no depth writes), the sky (a far-plane quad that fills only the
/// pixels left empty), transparent surfaces back to front (water with its own shader), then particles as
/// quads in one batch per shape and blend. Objects outside a
/// camera's view volume, or beyond the fog, are skipped; far renderers switch to their LOD mesh. Matrices go to
/// the library transposed (it multiplies column vectors; System.Numerics uses rows).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Copies of one mesh and material from this many on are drawn in one instanced call.</summary>
    public const int InstanceThreshold = 3;

    private const int CullFront = 0, CullBack = 1;

    private readonly GpuCache _gpu;
    private readonly Shader _shader;
    private readonly Shader _instanced;
    private readonly Shader _skinned;
    private readonly Shader _skinnedInstanced;
    private readonly Shader _water;
    private readonly Shader _sky;
    private Raylib_cs.Material _material;
    private Raylib_cs.Material _instancedMaterial;
    private Raylib_cs.Material _skinnedMaterial;
    private Raylib_cs.Material _skinnedInstancedMaterial;
    private Raylib_cs.Material _waterMaterial;
    private readonly Locations _loc;
    private readonly Locations _locInstanced;
    private readonly Locations _locSkinned;
    private readonly Locations _locSkinnedInstanced;
    private readonly int _locInstancedBones, _locBonesPerCopy;
    private readonly Matrix4x4[] _instancedBones = new Matrix4x4[Shaders.InstancedBones];
    private readonly Matrix4x4[] _copySlots = new Matrix4x4[Shaders.InstancedBones];
    private readonly Dictionary<(PMesh, PMaterial), SkinBatch> _skinBatches = new();
    private readonly List<SkinBatch> _usedSkin = new();
    private readonly List<(MeshRenderer Renderer, PMesh Mesh)> _single = new();
    private readonly Locations _locWater;
    private readonly int _locBones, _locWaterTime, _locWaterSize, _locWaterZenith;
    private readonly int _locSkyForward, _locSkyRight, _locSkyUp, _locSkyHorizon, _locSkyZenith, _locSkySun, _locSkySunColor, _locSkySunCos;
    private readonly Matrix4x4[] _boneScratch = new Matrix4x4[Shaders.MaxBones];
    private float _time;
    private readonly Texture2D[] _particleTextures;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _visible = new();
    private readonly Dictionary<(PMesh, PMaterial), Batch> _batches = new();
    private readonly List<Batch> _used = new();
    private readonly List<(PMesh, PMaterial)> _idle = new();
    private long _frame;
    private readonly List<(float Distance, MeshRenderer Renderer, PMesh Mesh)> _transparent = new();
    private static readonly Comparison<(float Distance, MeshRenderer Renderer, PMesh Mesh)> FarFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    public SceneRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        _shader = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.Fragment);
        _instanced = Raylib.LoadShaderFromMemory(Shaders.VertexInstanced, Shaders.Fragment);
        _skinned = Raylib.LoadShaderFromMemory(Shaders.VertexSkinned, Shaders.Fragment);
        _skinnedInstanced = Raylib.LoadShaderFromMemory(Shaders.VertexSkinnedInstanced, Shaders.Fragment);
        _water = Raylib.LoadShaderFromMemory(Shaders.Vertex, Shaders.FragmentWater);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        foreach (Shader s in new[] { _shader, _instanced, _skinned, _skinnedInstanced, _water, _sky })
            if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The lighting shader did not compile (see the log).");
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        // Bone data reach the skinned shader through its own attributes; the matrices we upload ourselves.
        _skinned.Locs[(int)ShaderLocationIndex.VertexBoneIds] = Raylib.GetShaderLocationAttrib(_skinned, "vertexBoneIds");
        _skinned.Locs[(int)ShaderLocationIndex.VertexBoneWeights] = Raylib.GetShaderLocationAttrib(_skinned, "vertexBoneWeights");
        _locBones = Raylib.GetShaderLocation(_skinned, "boneMatrices");
        _skinnedInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_skinnedInstanced, "instanceTransform");
        _skinnedInstanced.Locs[(int)ShaderLocationIndex.VertexBoneIds] = Raylib.GetShaderLocationAttrib(_skinnedInstanced, "vertexBoneIds");
        _skinnedInstanced.Locs[(int)ShaderLocationIndex.VertexBoneWeights] = Raylib.GetShaderLocationAttrib(_skinnedInstanced, "vertexBoneWeights");
        _locInstancedBones = Raylib.GetShaderLocation(_skinnedInstanced, "boneMatrices");
        _locBonesPerCopy = Raylib.GetShaderLocation(_skinnedInstanced, "bonesPerCopy");
        _locSkinnedInstanced = new Locations(_skinnedInstanced);
        _loc = new Locations(_shader);
        _locInstanced = new Locations(_instanced);
        _locSkinned = new Locations(_skinned);
        _locWater = new Locations(_water);
        _locWaterTime = Raylib.GetShaderLocation(_water, "time");
        _locWaterSize = Raylib.GetShaderLocation(_water, "waterSize");
        _locWaterZenith = Raylib.GetShaderLocation(_water, "skyZenith");
        _locSkyForward = Raylib.GetShaderLocation(_sky, "camForward");
        _locSkyRight = Raylib.GetShaderLocation(_sky, "camRight");
        _locSkyUp = Raylib.GetShaderLocation(_sky, "camUp");
        _locSkyHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _locSkyZenith = Raylib.GetShaderLocation(_sky, "skyZenith");
        _locSkySun = Raylib.GetShaderLocation(_sky, "sunDirection");
        _locSkySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        _locSkySunCos = Raylib.GetShaderLocation(_sky, "sunCos");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
        _skinnedMaterial = Raylib.LoadMaterialDefault();
        _skinnedMaterial.Shader = _skinned;
        _skinnedInstancedMaterial = Raylib.LoadMaterialDefault();
        _skinnedInstancedMaterial.Shader = _skinnedInstanced;
        _waterMaterial = Raylib.LoadMaterialDefault();
        _waterMaterial.Shader = _water;
        _particleTextures = [MakeParticleTexture(ParticleShape.Soft), MakeParticleTexture(ParticleShape.Ring)];
    }

    /// <summary>The quality the last frame was drawn at (the settings store's choice).</summary>
    public GraphicsQuality Quality { get; private set; } = GraphicsQuality.Medium;

    private float _lodScale = 1f, _reach = 1f;

    public RenderStats Stats;

    public void Draw(World world, int screenWidth, int screenHeight)
    {
        Stats = default;
        if (++_frame % 600 == 0) DropIdleBatches();
        _time = world.Clock.Time;
        Quality = GraphicsQualities.Read(world.Settings);
        _lodScale = GraphicsQualities.LodScale(Quality);
        _reach = GraphicsQualities.ReachScale(Quality);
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

        scene.Cull(cam, _visible, _reach);
        Stats.Culled += scene.Renderers.Count - _visible.Count;

        // A dummy 3D mode saves and later restores the 2D matrices; then our own view and projection take over.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.Viewport(x, sh - (y + h), w, h);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms(_shader, _loc, scene, cam);
        SetFrameUniforms(_instanced, _locInstanced, scene, cam);
        SetFrameUniforms(_skinned, _locSkinned, scene, cam);
        SetFrameUniforms(_skinnedInstanced, _locSkinnedInstanced, scene, cam);
        SetFrameUniforms(_water, _locWater, scene, cam);

        Vector3 eye = cam.Transform.Position;
        _used.Clear();
        _transparent.Clear();
        _usedSkin.Clear();
        _single.Clear();
        foreach (MeshRenderer r in _visible)
        {
            PMaterial m = r.Material;
            PMesh mesh = r.LodMesh == null ? r.Mesh! : r.MeshAt(Vector3.Distance(eye, r.WorldBounds.Center), _lodScale)!;
            if (m.Transparent)
            {
                _transparent.Add((Vector3.DistanceSquared(eye, r.WorldBounds.Center), r, mesh));
                continue;
            }
            if (r.HasOverrides)
            {
                _single.Add((r, mesh));
                continue;
            }
            if (r.Skin != null && mesh.Weights != null)
            {
                if (!_skinBatches.TryGetValue((mesh, m), out SkinBatch? sb))
                {
                    sb = new SkinBatch(mesh, m);
                    _skinBatches[(mesh, m)] = sb;
                }
                if (sb.Renderers.Count == 0)
                {
                    _usedSkin.Add(sb);
                    sb.Used = _frame;
                }
                sb.Renderers.Add(r);
                continue;
            }
            if (!_batches.TryGetValue((mesh, m), out Batch? b))
            {
                b = new Batch(mesh, m);
                _batches[(mesh, m)] = b;
            }
            if (b.Count == 0)
            {
                _used.Add(b);
                b.Used = _frame;
            }
            b.Add(Matrix4x4.Transpose(r.WorldMatrix));
        }

        // Opaque: batches, then skinned bodies, copies of one body together.
        foreach (Batch b in _used)
            if (!b.Material.Decal) DrawBatch(b);
        foreach (SkinBatch sb in _usedSkin)
        {
            DrawSkinBatch(sb);
            sb.Renderers.Clear();
        }
        // Renderers with overrides of their own, one by one (decals among them wait for the decal pass).
        foreach ((MeshRenderer r, PMesh mesh) in _single)
            if (!r.Material.Decal) DrawSingle(r, mesh);

        // Decals lie on what was drawn: blended, not writing depth, before the sky (which would hide them).
        bool anyDecal = false;
        foreach (Batch b in _used)
        {
            if (!b.Material.Decal || !GraphicsQualities.Decals(Quality)) continue;
            if (!anyDecal)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                anyDecal = true;
            }
            DrawBatch(b);
        }
        if (GraphicsQualities.Decals(Quality))
            foreach ((MeshRenderer r, PMesh mesh) in _single)
            {
                if (!r.Material.Decal) continue;
                if (!anyDecal)
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    anyDecal = true;
                }
                DrawSingle(r, mesh);
            }
        if (anyDecal) Rlgl.EnableDepthMask();
        foreach (Batch b in _used) b.Count = 0;

        if (cam.Clear == CameraClear.SolidColor && scene.Sky.Enabled && !cam.Orthographic) DrawSky(scene, cam);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach ((_, MeshRenderer r, PMesh mesh) in _transparent)
            {
                if (r.Material.Shading == Shading.Water)
                {
                    SetMaterial(ref _waterMaterial, _water, _locWater, r.Material, r);
                    Raylib.SetShaderValue(_water, _locWaterTime, _time, ShaderUniformDataType.Float);
                    Vector3 size = r.WorldBounds.Size;
                    Raylib.SetShaderValue(_water, _locWaterSize, new Vector2(size.X, size.Z), ShaderUniformDataType.Vec2);
                    Raylib.SetShaderValue(_water, _locWaterZenith, GpuCache.Rgb(scene.Sky.Zenith), ShaderUniformDataType.Vec3);
                    Raylib.DrawMesh(_gpu.Mesh(mesh), _waterMaterial, Matrix4x4.Transpose(r.WorldMatrix));
                }
                else
                {
                    SetMaterial(ref _material, _shader, _loc, r.Material, r);
                    Raylib.DrawMesh(_gpu.Mesh(mesh), _material, Matrix4x4.Transpose(r.WorldMatrix));
                }
                if (r.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
                Stats.DrawCalls++;
                Stats.Triangles += mesh.TriangleCount;
            }
            Rlgl.EnableDepthMask();
        }

        if (scene.Emitters.Count > 0) DrawParticles(scene, cam);

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, sw, sh);
    }

    private void DrawBatch(Batch b)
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
    }

    // Copies of one skinned mesh share calls: each call holds as many skeletons as the bone array has room for.
    private void DrawSkinBatch(SkinBatch b)
    {
        List<MeshRenderer> list = b.Renderers;
        int stride = 1;
        foreach (MeshRenderer r in list) stride = Math.Max(stride, r.Skin!.BoneCount);
        int perCall = Shaders.InstancedBones / stride;
        if (list.Count < 2 || perCall < 2)
        {
            foreach (MeshRenderer r in list) DrawSkinned(r, b.Mesh);
            return;
        }
        Raylib_cs.Mesh gpu = _gpu.Mesh(b.Mesh);
        SetMaterial(ref _skinnedInstancedMaterial, _skinnedInstanced, _locSkinnedInstanced, b.Material);
        for (int start = 0; start < list.Count; start += perCall)
        {
            int n = Math.Min(perCall, list.Count - start);
            for (int k = 0; k < n; k++)
            {
                Skin skin = list[start + k].Skin!;
                skin.Update();
                ReadOnlySpan<Matrix4x4> bones = skin.Matrices;
                for (int i = 0; i < bones.Length; i++) _instancedBones[k * stride + i] = Matrix4x4.Transpose(bones[i]);
                _copySlots[k] = new Matrix4x4 { M11 = k };
            }
            Rlgl.EnableShader(_skinnedInstanced.Id);
            fixed (Matrix4x4* p = _instancedBones) Rlgl.SetUniformMatrices(_locInstancedBones, p, n * stride);
            Raylib.SetShaderValue(_skinnedInstanced, _locBonesPerCopy, stride, ShaderUniformDataType.Int);
            Raylib.DrawMeshInstanced(gpu, _skinnedInstancedMaterial, _copySlots, n);
            Stats.DrawCalls++;
            Stats.Instanced += n;
            Stats.Triangles += b.Mesh.TriangleCount * n;
        }
        if (b.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawSingle(MeshRenderer r, PMesh mesh)
    {
        if (r.Skin != null && mesh.Weights != null)
        {
            DrawSkinned(r, mesh);
            return;
        }
        SetMaterial(ref _material, _shader, _loc, r.Material, r);
        Raylib.DrawMesh(_gpu.Mesh(mesh), _material, Matrix4x4.Transpose(r.WorldMatrix));
        if (r.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += mesh.TriangleCount;
    }

    // The skin's bone matrices take the bind-pose mesh to the world, so the model matrix is the identity.
    private void DrawSkinned(MeshRenderer r, PMesh mesh)
    {
        Skin skin = r.Skin!;
        skin.Update();
        ReadOnlySpan<Matrix4x4> bones = skin.Matrices;
        int n = Math.Min(bones.Length, _boneScratch.Length);
        for (int i = 0; i < n; i++) _boneScratch[i] = Matrix4x4.Transpose(bones[i]);
        SetMaterial(ref _skinnedMaterial, _skinned, _locSkinned, r.Material, r);
        fixed (Matrix4x4* p = _boneScratch)
        {
            Rlgl.EnableShader(_skinned.Id);
            Rlgl.SetUniformMatrices(_locBones, p, n);
        }
        Raylib.DrawMesh(_gpu.Mesh(mesh), _skinnedMaterial, Matrix4x4.Identity);
        if (r.Material.DoubleSided) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += mesh.TriangleCount;
    }

    // Every live particle as a quad through the library's own batch: one flush per shape and blend, after the
    // sky and the transparent surfaces, tested against depth but not writing it.
    private void DrawParticles(RenderScene scene, Camera cam)
    {
        IReadOnlyList<ParticleEmitter> emitters = scene.Emitters;
        Vector3 eye = cam.Transform.Position;
        float reach = (scene.Fog.Enabled ? MathF.Min(scene.DrawDistance, scene.Fog.End) : scene.DrawDistance) * _reach;
        float far = float.IsFinite(reach) ? reach * reach : float.PositiveInfinity;
        float share = GraphicsQualities.EffectShare(Quality);
        Vector3 camRight = cam.Transform.Right, camUp = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int group = 0; group < 4; group++)
        {
            var shape = (ParticleShape)(group >> 1);
            bool additive = (group & 1) != 0;
            bool open = false;
            for (int i = 0; i < emitters.Count; i++)
            {
                ParticleEmitter e = emitters[i];
                if (e.Count == 0 || e.Shape != shape || e.Additive != additive || !cam.DrawsLayer(e.GameObject.Layer)) continue;
                if (Vector3.DistanceSquared(eye, e.Transform.Position) > far) continue;
                if (!open)
                {
                    Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                    Rlgl.SetTexture(_particleTextures[(int)shape].Id);
                    Rlgl.Begin(DrawMode.Quads);
                    open = true;
                    Stats.DrawCalls++;
                }
                bool flat = e.Facing == ParticleFacing.Flat;
                Vector3 right = flat ? Vector3.UnitX : camRight, up = flat ? Vector3.UnitZ : camUp;
                ReadOnlySpan<Particle> ps = e.Particles;
                // Lower qualities draw a share of each emitter's particles (every other one on low).
                int step = share >= 1f ? 1 : Math.Max(1, (int)MathF.Round(1f / share));
                for (int k = 0; k < ps.Length; k += step)
                {
                    ref readonly Particle p = ref ps[k];
                    Vector3 c = e.WorldPosition(p);
                    float half = e.SizeOf(p) * 0.5f;
                    Vector3 r = right * half, u = up * half;
                    PColor col = e.ColorOf(p);
                    Rlgl.Color4ub(col.RByte, col.GByte, col.BByte, col.AByte);
                    ParticleVertex(c - r - u, 0f, 1f);
                    ParticleVertex(c + r - u, 1f, 1f);
                    ParticleVertex(c + r + u, 1f, 0f);
                    ParticleVertex(c - r + u, 0f, 0f);
                    Stats.Triangles += 2;
                }
            }
            if (!open) continue;
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void ParticleVertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // The two particle pictures, white with the shape in the alpha: a soft blob and a thin ring.
    private static Texture2D MakeParticleTexture(ParticleShape shape)
    {
        const int size = 32;
        byte[] pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = shape == ParticleShape.Ring
                    ? MathF.Exp(-MathF.Pow((d - 0.8f) / 0.1f, 2f))
                    : MathF.Pow(MathF.Max(0f, 1f - d), 1.6f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f);
            }
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    // A quad on the far plane after the opaque surfaces: it colours only the pixels nothing else covered.
    private void DrawSky(RenderScene scene, Camera cam)
    {
        Sky sky = scene.Sky;
        Fog fog = scene.Fog;
        Vector3 horizon = GpuCache.Rgb(fog.Enabled ? fog.Color : cam.ClearColor);
        DirectionalLight? sun = scene.Sun;
        Vector3 dir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        Vector3 sunColour = sun != null ? GpuCache.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        float tan = MathF.Tan(cam.FieldOfView * MathX.Deg2Rad * 0.5f);
        Croc.Platform.Transform t = cam.Transform;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_sky);
        Raylib.SetShaderValue(_sky, _locSkyForward, t.Forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyRight, t.Right * (tan * cam.Aspect), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyUp, t.Up * tan, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyZenith, GpuCache.Rgb(sky.Zenith), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySun, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySunColor, sunColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySunCos, MathF.Cos(sky.SunSize * MathX.Deg2Rad), ShaderUniformDataType.Float);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += 2;
    }

    // Batches of meshes or materials that are no longer drawn (an unloaded scene) are let go.
    private void DropIdleBatches()
    {
        _idle.Clear();
        foreach (KeyValuePair<(PMesh, PMaterial), Batch> e in _batches)
            if (_frame - e.Value.Used > 600) _idle.Add(e.Key);
        foreach ((PMesh, PMaterial) key in _idle) _batches.Remove(key);
        _idle.Clear();
        foreach (KeyValuePair<(PMesh, PMaterial), SkinBatch> e in _skinBatches)
            if (_frame - e.Value.Used > 600) _idle.Add(e.Key);
        foreach ((PMesh, PMaterial) key in _idle) _skinBatches.Remove(key);
        _idle.Clear();
    }

    // A renderer's own tint and texture override its shared material's for its draw only.
    private void SetMaterial(ref Raylib_cs.Material target, Shader shader, Locations loc, PMaterial m, MeshRenderer? r = null)
    {
        PColor c = m.Color;
        if (r != null) c = new PColor(c.R * r.Tint.R, c.G * r.Tint.G, c.B * r.Tint.B, c.A * r.Tint.A);
        Croc.Platform.Rendering.Texture? texture = r?.TextureOverride ?? m.Texture;
        target.Maps[(int)MaterialMapIndex.Albedo].Color = GpuCache.ToRaylib(c);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = texture != null
            ? _gpu.Texture(texture)
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        float unlit = m.Unlit ? 1f : 0f;
        Raylib.SetShaderValue(shader, loc.Unlit, unlit, ShaderUniformDataType.Float);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
    }

    private void SetFrameUniforms(Shader s, Locations loc, RenderScene scene, Camera cam)
    {
        DirectionalLight? sun = scene.Sun;
        Vector3 dir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        Vector3 sunColor = sun != null ? GpuCache.Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        Fog fog = scene.Fog;
        Raylib.SetShaderValue(s, loc.SunDirection, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.SunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.Ambient, GpuCache.Rgb(scene.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.FogColor, GpuCache.Rgb(fog.Color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.FogParams, new Vector3(fog.Start * _reach, fog.End * _reach, fog.Enabled ? 1f : 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, loc.ViewPosition, cam.Transform.Position, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_instanced);
        Raylib.UnloadShader(_skinned);
        Raylib.UnloadShader(_skinnedInstanced);
        Raylib.UnloadShader(_water);
        Raylib.UnloadShader(_sky);
        foreach (Texture2D t in _particleTextures) Raylib.UnloadTexture(t);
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

    private sealed class SkinBatch(PMesh mesh, PMaterial material)
    {
        public readonly PMesh Mesh = mesh;
        public readonly PMaterial Material = material;
        public readonly List<MeshRenderer> Renderers = new();
        public long Used;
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
