using System.Numerics;

namespace Croc.Platform.Rendering;

/// <summary>What a camera does with its viewport before drawing.</summary>
public enum CameraClear
{
    /// <summary>Fill with <see cref="Camera.ClearColor"/> (the sky).</summary>
    SolidColor = 0,

    /// <summary>Keep the picture below, clear only depth (overlays such as the minimap drawn over the view).</summary>
    DepthOnly = 1,

    Nothing = 2,
}

/// <summary>
/// A view of the world from its object's transform, looking along +z with +y up. The desktop draws every
/// enabled camera in <see cref="Depth"/> order into its <see cref="Viewport"/>.
/// <para>
/// Coordinates: screen points are pixels with the origin at the top-left of the window and y down; viewport
/// points are 0 to 1 across this camera's viewport, also from its top-left. The depth of a screen point is
/// its distance in front of the camera along its forward axis.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the object whose camera is the main one (<see cref="RenderScene.MainCamera"/>).</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    internal long Order;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public CameraClear Clear { get; set; } = CameraClear.SolidColor;

    public Color ClearColor { get; set; } = new(0.45f, 0.68f, 0.9f);

    /// <summary>Cameras draw from lowest to highest depth; later ones draw over earlier ones.</summary>
    public float Depth { get; set; }

    /// <summary>Part of the window this camera draws into, 0 to 1 from the top-left.</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    public Vector2 ScreenSize => World.Rendering.ScreenSize;

    /// <summary>The viewport in window pixels.</summary>
    public (float X, float Y, float Width, float Height) PixelRect
    {
        get
        {
            Vector2 s = ScreenSize;
            ViewportRect v = Viewport;
            return (v.X * s.X, v.Y * s.Y, MathF.Max(1f, v.Width * s.X), MathF.Max(1f, v.Height * s.Y));
        }
    }

    public float Aspect
    {
        get
        {
            (_, _, float w, float h) = PixelRect;
            return w / h;
        }
    }

    /// <summary>World to camera space (x right, y up, z forward), row vectors.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 camToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(camToWorld, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (x right, y up, depth −1 near to 1 far, w = distance ahead), row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = MathF.Max(1e-4f, NearClip), f = MathF.Max(n + 1e-3f, FarClip), a = Aspect;
            if (Orthographic)
            {
                float s = MathF.Max(1e-4f, OrthographicSize);
                return new Matrix4x4(
                    1f / (s * a), 0f, 0f, 0f,
                    0f, 1f / s, 0f, 0f,
                    0f, 0f, 2f / (f - n), 0f,
                    0f, 0f, -(f + n) / (f - n), 1f);
            }
            float k = 1f / MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
            return new Matrix4x4(
                k / a, 0f, 0f, 0f,
                0f, k, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => Frustum.FromViewProjection(ViewProjectionMatrix);

    /// <summary>True when this camera draws objects on the layer.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>A ray from the near plane through a screen point (pixels from the window's top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewport(screen));

    /// <summary>A ray from the near plane through a viewport point ((0.5, 0.5) is the centre of the view).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        (float nx, float ny) = (viewport.X * 2f - 1f, 1f - viewport.Y * 2f);
        Quaternion r = Transform.Rotation;
        Vector3 pos = Transform.Position;
        if (Orthographic)
        {
            float s = OrthographicSize;
            Vector3 local = new(nx * s * Aspect, ny * s, NearClip);
            return new Ray(pos + Vector3.Transform(local, r), Vector3.Transform(Vector3.UnitZ, r));
        }
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
        Vector3 dirLocal = new(nx * t * Aspect, ny * t, 1f);
        Vector3 dir = Vector3.Transform(dirLocal, r);
        return new Ray(pos + dir * NearClip, dir);
    }

    /// <summary>The world point at a screen point whose z is the depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector2 vp = ScreenToViewport(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(vp, screen.Z));
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        (float nx, float ny) = (viewport.X * 2f - 1f, 1f - viewport.Y * 2f);
        float d = viewport.Z;
        Vector3 local = Orthographic
            ? new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, d)
            : new Vector3(nx * MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f) * Aspect * d, ny * MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f) * d, d);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Screen pixels of a world point; z is its depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 vp = WorldToViewportPoint(world);
        (float x, float y, float w, float h) = PixelRect;
        return new Vector3(x + vp.X * w, y + vp.Y * h, vp.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * MathX.Deg2Rad * 0.5f);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * t * Aspect);
            ny = local.Y / (z * t);
        }
        return new Vector3(nx * 0.5f + 0.5f, 0.5f - ny * 0.5f, local.Z);
    }

    public Vector2 ScreenToViewport(Vector2 screen)
    {
        (float x, float y, float w, float h) = PixelRect;
        return new Vector2((screen.X - x) / w, (screen.Y - y) / h);
    }

    /// <summary>True when the screen point falls inside this camera's viewport.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Vector2 v = ScreenToViewport(screen);
        return v.X >= 0f && v.Y >= 0f && v.X <= 1f && v.Y <= 1f;
    }

    protected override void OnEnable() => World.Rendering.Add(this);

    protected override void OnDisable() => World.Rendering.Remove(this);
}

/// <summary>A rectangle of the window in fractions 0 to 1 from its top-left corner.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height)
{
    public static ViewportRect Full => new(0f, 0f, 1f, 1f);
}
