namespace Velorun.Engine;

/// <summary>
/// What one host has to draw: the enabled renderers, cameras, lights and particle systems on active objects.
/// Components join on enable and leave on disable, so the backend walks plain lists. It also steps the particles
/// once a frame.
/// </summary>
public sealed class RenderWorld : IFrameSystem
{
    // Room for the renderers a race shows at once (scenery, traffic, effects), so lighting up more mid-race grows nothing.
    private readonly List<Renderer> renderers = new(1024);
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    // Room for every effect a race shows at once, so the first ones lit mid-race grow nothing.
    private readonly List<ParticleSystem> particleSystems = new(64);
    private bool camerasSorted = true;

    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Enabled cameras, lowest depth first (the order they draw in).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (!camerasSorted)
            {
                SortCameras();
            }
            return cameras;
        }
    }

    /// <summary>
    /// Whether a screen camera is drawn over by a later one that covers the whole window and paints every pixel of it
    /// (a sky or a colour clear), as the garage camera covers the race camera in the menus: nothing it draws is seen.
    /// </summary>
    public bool IsHidden(Camera camera)
    {
        if (camera.TargetTexture is not null)
        {
            return false;
        }
        var cams = Cameras;
        var later = false;
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c == camera)
            {
                later = true;
            }
            else if (later && c.TargetTexture is null && c.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor && CoversWindow(c.ViewportRect))
            {
                return true;
            }
        }
        return false;
    }

    private static bool CoversWindow(Rect r) => r.X <= 0f && r.Y <= 0f && r.X + r.Width >= 1f && r.Y + r.Height >= 1f;

    /// <summary>The current host's world, made on first use; null without a host.</summary>
    public static RenderWorld? Current => Of(GameHost.Current);

    public static RenderWorld? Of(GameHost? host)
    {
        if (host is null)
        {
            return null;
        }
        var world = host.GetSystem<RenderWorld>();
        if (world is null)
        {
            world = new RenderWorld();
            host.AddFrameSystem(world);
        }
        return world;
    }

    /// <summary>The first enabled directional light, which lights the scene.</summary>
    public Light? Sun
    {
        get
        {
            for (var i = 0; i < lights.Count; i++)
            {
                if (lights[i].Type == LightType.Directional)
                {
                    return lights[i];
                }
            }
            return null;
        }
    }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var ps = particleSystems[i];
            ps.Simulate(ps.UseUnscaledTime ? unscaledDeltaTime : deltaTime);
        }
    }

    internal void Add(Renderer r) => renderers.Add(r);

    internal void Remove(Renderer r) => SwapRemove(renderers, r);

    internal void Add(Camera c)
    {
        cameras.Add(c);
        camerasSorted = false;
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void DepthChanged() => camerasSorted = false;

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(ParticleSystem p) => particleSystems.Add(p);

    internal void Remove(ParticleSystem p) => SwapRemove(particleSystems, p);

    private void SortCameras()
    {
        // Insertion sort keeps equal depths in the order they were enabled.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
        camerasSorted = true;
    }

    private static void SwapRemove<T>(List<T> list, T item) where T : class
    {
        var i = list.IndexOf(item);
        if (i < 0)
        {
            return;
        }
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }
}
