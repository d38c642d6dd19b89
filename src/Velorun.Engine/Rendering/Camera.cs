using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Sees the scene from its object's transform. Camera space is left-handed like the world: x right, y up,
/// z forward along the view. Matrices follow System.Numerics (row vectors): a world point p reaches clip space as
/// Vector4.Transform(p, WorldToCameraMatrix * ProjectionMatrix), with depth from -1 at the near plane to 1 at the
/// far plane and w the distance in front of the camera. Screen points are pixels from the lower-left corner.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask = LayerMask.Everything;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draws into this texture instead of the window when set.</summary>
    public RenderTexture? TargetTexture;

    public bool Orthographic;

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize = 5f;

    /// <summary>The part of the screen or target drawn into, 0 to 1 from the lower-left corner.</summary>
    public Rect ViewportRect = new(0f, 0f, 1f, 1f);

    private float depth;
    private float? aspect;
    private Matrix4x4? customView;
    private Matrix4x4? customProjection;

    [NonSerialized]
    private RenderWorld? world;

    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            world?.DepthChanged();
        }
    }

    /// <summary>Width over height; follows the target or the screen unless set.</summary>
    public float Aspect
    {
        get => aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => aspect = value > 0f && float.IsFinite(value) ? value : null;
    }

    /// <summary>Width in pixels of what the camera draws into.</summary>
    public int PixelWidth => Math.Max(1, (int)((TargetTexture?.Width ?? Screen.Width) * ViewportRect.Width));

    public int PixelHeight => Math.Max(1, (int)((TargetTexture?.Height ?? Screen.Height) * ViewportRect.Height));

    /// <summary>World to camera space; follows the transform unless set.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (customView is { } v)
            {
                return v;
            }
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
        set => customView = value;
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Invert(WorldToCameraMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public void ResetWorldToCameraMatrix() => customView = null;

    /// <summary>Camera to clip space; follows the field of view, aspect and clip planes unless set.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => customProjection ?? (Orthographic
            ? OrthographicProjection(OrthographicSize * Aspect, OrthographicSize, NearClipPlane, FarClipPlane)
            : PerspectiveProjection(FieldOfView, Aspect, NearClipPlane, FarClipPlane));
        set => customProjection = value;
    }

    public void ResetProjectionMatrix() => customProjection = null;

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>The enabled camera tagged "MainCamera" (the first by depth), or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = RenderWorld.Current?.Cameras;
            if (cams is null)
            {
                return null;
            }
            for (var i = 0; i < cams.Count; i++)
            {
                if (cams[i].CompareTag(Tags.MainCamera))
                {
                    return cams[i];
                }
            }
            return null;
        }
    }

    /// <summary>The camera being drawn now; outside drawing, the main camera.</summary>
    public static Camera? Current
    {
        get => current.IsAlive() ? current : Main;
        internal set => current = value;
    }

    private static Camera? current;

    /// <summary>Every enabled camera, lowest depth first.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current?.Cameras ?? Array.Empty<Camera>();

    /// <summary>Draws this camera now (into its target texture when it has one); nothing headless.</summary>
    public void Render()
    {
        if (GameHost.Current?.Renderer is ICameraRenderer r)
        {
            r.RenderCamera(this);
        }
    }

    /// <summary>A world point as (x, y) pixels from the lower-left corner and z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(
            (ViewportRect.X + v.X * ViewportRect.Width) * (TargetTexture?.Width ?? Screen.Width),
            (ViewportRect.Y + v.Y * ViewportRect.Height) * (TargetTexture?.Height ?? Screen.Height),
            v.Z);
    }

    /// <summary>A world point as (x, y) 0 to 1 across the view from its lower-left corner and z its distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) > 1e-7f ? clip.W : 1e-7f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, view.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (from the lower-left corner).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var sw = TargetTexture?.Width ?? Screen.Width;
        var sh = TargetTexture?.Height ?? Screen.Height;
        var vx = (screen.X / Math.Max(1, sw) - ViewportRect.X) / ViewportRect.Width;
        var vy = (screen.Y / Math.Max(1, sh) - ViewportRect.Y) / ViewportRect.Height;
        return ViewportPointToRay(new Vector2(vx, vy));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        if (!Matrix4x4.Invert(ViewProjectionMatrix, out var inv))
        {
            return new Ray(Transform.Position, Transform.Forward);
        }
        var x = viewport.X * 2f - 1f;
        var y = viewport.Y * 2f - 1f;
        var near = Vector4.Transform(new Vector4(x, y, -1f, 1f), inv);
        var far = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
        var n = new Vector3(near.X, near.Y, near.Z) / near.W;
        var f = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(n, f - n);
    }

    /// <summary>
    /// The projection with its near plane replaced by <paramref name="clipPlane"/> (camera space, normal towards
    /// what stays visible), so that nothing on the other side is drawn; the far plane is kept as close as possible.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var p = ProjectionMatrix;
        if (!Matrix4x4.Invert(p, out var inv))
        {
            return p;
        }
        // Row-vector matrices: clip.z and clip.w come from the third and fourth columns.
        var corner = Vector4.Transform(new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f), inv);
        var d = Vector4.Dot(clipPlane, corner);
        if (MathF.Abs(d) < 1e-12f)
        {
            return p;
        }
        var c = clipPlane * (2f / d);
        p.M13 = c.X - p.M14;
        p.M23 = c.Y - p.M24;
        p.M33 = c.Z - p.M34;
        p.M43 = c.W - p.M44;
        return p;
    }

    /// <summary>A left-handed perspective projection with depth -1 at the near plane and 1 at the far plane.</summary>
    public static Matrix4x4 PerspectiveProjection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * (MathF.PI / 360f));
        var range = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / range, 1f,
            0f, 0f, -2f * far * near / range, 0f);
    }

    /// <summary>A left-handed orthographic projection with half-width and half-height.</summary>
    public static Matrix4x4 OrthographicProjection(float halfWidth, float halfHeight, float near, float far)
    {
        var range = far - near;
        return new Matrix4x4(
            1f / halfWidth, 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, 2f / range, 0f,
            0f, 0f, -(far + near) / range, 1f);
    }

    protected override void OnEnable()
    {
        world = RenderWorld.Current;
        world?.Add(this);
    }

    protected override void OnDisable()
    {
        world?.Remove(this);
        world = null;
    }
}
