using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>
/// A flat reflecting surface (a showroom floor, water): before a camera draws it, the scene mirrored in the
/// surface's plane is drawn into a texture by a hidden reflection camera kept for that viewing camera, and the
/// texture goes to the surface's materials as "_ReflectionTex". The plane passes through the object's position,
/// perpendicular to its up axis. Layer 4 (water) never shows in a reflection.
/// </summary>
public class MirrorReflection : Behaviour
{
    public const int WATER_LAYER = LayerMask.Water;
    public const string TEXTURE_NAME = "__MirrorReflection";
    public const string STRENGTH_PROPERTY = "_ReflectionStrength";

    /// <summary>Our engine lights every surface per vertex; kept so scenes can state it.</summary>
    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 256;
    public float m_ClipPlaneOffset = 0.07f;
    public int m_ReflectLayers = LayerMask.Everything;

    /// <summary>Frames between renders of the reflection for the same camera; 1 renders it every frame.</summary>
    public int m_RefreshInterval = 1;

    // Run-time objects: made on the first draw, never copied with a template (a copy starts with none).
    [NonSerialized]
    private Dictionary<Camera, Camera>? m_ReflectionCameras;
    [NonSerialized]
    private RenderTexture? m_ReflectionTexture;
    [NonSerialized]
    private int m_OldReflectionTextureSize;

    [NonSerialized]
    private Renderer? surface;

    private static bool s_InsideRendering;

    // Surfaces sharing a material lie in one plane (the sea of every block of a coast), so the first of them a
    // camera meets in a frame renders the reflection that all of them show.
    private static readonly ConditionalWeakTable<Material, ReflectedFrame> Reflected = new();

    private sealed class ReflectedFrame
    {
        public Camera? Camera;
        public long Frame;
        public RenderTexture? Texture;
    }

    public RenderTexture? ReflectionTexture => m_ReflectionTexture;

    public int ReflectionCameraCount => m_ReflectionCameras?.Count ?? 0;

    /// <summary>The reflection camera kept for <paramref name="viewer"/>, or null before its first draw.</summary>
    public Camera? ReflectionCameraFor(Camera viewer) => m_ReflectionCameras is not null && m_ReflectionCameras.TryGetValue(viewer, out var c) ? c : null;

    /// <summary>
    /// Makes <paramref name="surface"/> reflect: adds the component with the given texture size and mirrored
    /// layers, and gives the surface's materials the "_ReflectionTex" property with <paramref name="strength"/>
    /// (0 none, 1 a perfect mirror) as "_ReflectionStrength".
    /// </summary>
    public static MirrorReflection AddTo(GameObject surface, int textureSize = 256, float strength = 0.5f, int reflectLayers = LayerMask.Everything)
    {
        var mirror = surface.GetComponent<MirrorReflection>() ?? surface.AddComponent<MirrorReflection>();
        mirror.m_TextureSize = textureSize;
        mirror.m_ReflectLayers = reflectLayers;
        var materials = surface.GetComponent<Renderer>()?.SharedMaterials ?? Array.Empty<Material?>();
        for (var i = 0; i < materials.Length; i++)
        {
            if (materials[i] is { } m)
            {
                m.SetTexture(Material.ReflectionTextureProperty, null);
                m.SetFloat(STRENGTH_PROPERTY, strength);
            }
        }
        return mirror;
    }

    protected override void Awake() => surface = GetComponent<Renderer>();

    protected override void OnWillRenderObject()
    {
        var rend = surface ??= GetComponent<Renderer>();
        var cam = Camera.Current;
        if (!Enabled || rend is null || !rend.Enabled || rend.SharedMaterial is null || cam is null || s_InsideRendering)
        {
            return;
        }
        // A surface out of the camera's sight (the showroom while racing) costs nothing.
        if (!new Frustum(cam.WorldToCameraMatrix * cam.ProjectionMatrix).Intersects(rend.Bounds))
        {
            return;
        }
        var done = Reflected.GetOrCreateValue(rend.SharedMaterial);
        var frame = Time.FrameCount;
        if (ReferenceEquals(done.Camera, cam) && frame - done.Frame < Math.Max(1, m_RefreshInterval) && done.Texture.IsAlive())
        {
            return;
        }
        s_InsideRendering = true;
        try
        {
            Reflect(cam, rend);
            done.Frame = frame;
            done.Camera = cam;
            done.Texture = m_ReflectionTexture;
        }
        finally
        {
            s_InsideRendering = false;
        }
    }

    protected override void OnDisable()
    {
        if (m_ReflectionTexture is not null)
        {
            DestroyImmediate(m_ReflectionTexture);
            m_ReflectionTexture = null;
        }
        if (m_ReflectionCameras is null)
        {
            return;
        }
        foreach (var reflection in m_ReflectionCameras.Values)
        {
            if (reflection.IsAlive())
            {
                DestroyImmediate(reflection.GameObject);
            }
        }
        m_ReflectionCameras.Clear();
    }

    /// <summary>The mirror matrix of a plane (a, b, c, d) with a·x + b·y + c·z + d = 0, for row vectors.</summary>
    public static Matrix4x4 CalculateReflectionMatrix(Vector4 plane)
    {
        var (a, b, c, d) = (plane.X, plane.Y, plane.Z, plane.W);
        // The column-vector form has the translation in its last column; row vectors take the transpose.
        return new Matrix4x4(
            1f - 2f * a * a, -2f * a * b, -2f * a * c, 0f,
            -2f * a * b, 1f - 2f * b * b, -2f * b * c, 0f,
            -2f * a * c, -2f * b * c, 1f - 2f * c * c, 0f,
            -2f * a * d, -2f * b * d, -2f * c * d, 1f);
    }

    private void Reflect(Camera cam, Renderer rend)
    {
        var reflectionCamera = CreateMirrorObjects(cam);
        var pos = Transform.Position;
        var normal = Transform.Up;
        UpdateCameraModes(cam, reflectionCamera);

        var d = -Vector3.Dot(normal, pos) - m_ClipPlaneOffset;
        var reflection = CalculateReflectionMatrix(new Vector4(normal, d));
        reflectionCamera.WorldToCameraMatrix = reflection * cam.WorldToCameraMatrix;
        reflectionCamera.ResetProjectionMatrix();
        reflectionCamera.ProjectionMatrix = cam.CalculateObliqueMatrix(CameraSpacePlane(reflectionCamera, pos, normal, 1f));
        reflectionCamera.CullingMask = ~(1 << WATER_LAYER) & m_ReflectLayers;
        reflectionCamera.TargetTexture = m_ReflectionTexture;

        var oldCulling = GL.InvertCulling;
        GL.InvertCulling = !oldCulling;
        var t = reflectionCamera.Transform;
        t.Position = Vector3.Transform(cam.Transform.Position, reflection);
        var euler = Rotations.ToEuler(cam.Transform.Rotation);
        t.Rotation = Rotations.Euler(0f, euler.Y, euler.Z);
        reflectionCamera.Render();
        t.Position = cam.Transform.Position;
        GL.InvertCulling = oldCulling;

        var materials = rend.SharedMaterials;
        for (var i = 0; i < materials.Length; i++)
        {
            if (materials[i] is { } m && m.HasProperty(Material.ReflectionTextureProperty))
            {
                m.SetTexture(Material.ReflectionTextureProperty, m_ReflectionTexture);
            }
        }
    }

    private Camera CreateMirrorObjects(Camera currentCamera)
    {
        if (m_ReflectionTexture is null || m_OldReflectionTextureSize != m_TextureSize)
        {
            if (m_ReflectionTexture is not null)
            {
                DestroyImmediate(m_ReflectionTexture);
            }
            m_ReflectionTexture = new RenderTexture(m_TextureSize, m_TextureSize, 16,
                TEXTURE_NAME + GetInstanceID().ToString(CultureInfo.InvariantCulture));
            m_OldReflectionTextureSize = m_TextureSize;
        }
        m_ReflectionCameras ??= new Dictionary<Camera, Camera>();
        if (m_ReflectionCameras.TryGetValue(currentCamera, out var existing) && existing.IsAlive())
        {
            return existing;
        }
        var go = new GameObject("Mirror Refl Camera id" + GetInstanceID().ToString(CultureInfo.InvariantCulture)
            + " for " + currentCamera.GetInstanceID().ToString(CultureInfo.InvariantCulture));
        var reflectionCamera = go.AddComponent<Camera>();
        reflectionCamera.Enabled = false;
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = Transform.Rotation;
        m_ReflectionCameras[currentCamera] = reflectionCamera;
        return reflectionCamera;
    }

    private static void UpdateCameraModes(Camera src, Camera dest)
    {
        dest.ClearFlags = src.ClearFlags;
        dest.BackgroundColor = src.BackgroundColor;
        dest.FarClipPlane = src.FarClipPlane;
        dest.NearClipPlane = src.NearClipPlane;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        dest.Aspect = src.Aspect;
        dest.OrthographicSize = src.OrthographicSize;
    }

    private Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        var offsetPos = pos + normal * m_ClipPlaneOffset;
        var view = cam.WorldToCameraMatrix;
        var cpos = Vector3.Transform(offsetPos, view);
        var cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, view)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }
}
