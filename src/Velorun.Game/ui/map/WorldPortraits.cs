using System.Numerics;
using Velorun.Engine;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>
/// A picture of each world for its map card, filmed once from the world's own first blocks under its own sky
/// and kept for the rest of the session. The blocks are laid far from the race as bare copies of their meshes,
/// filmed into a texture and removed in the same frame. Without a renderer that can film (a headless run) the
/// cards keep their drawn icons.
/// </summary>
public class WorldPortraits : Behaviour
{
    public int textureSize = 256;

    /// <summary>Blocks of the world's first ambient laid one after another, by their index in its list.</summary>
    public int[] blockOrder = { 1, 3, 2 };

    /// <summary>Where the blocks are laid: beyond every other camera's far plane.</summary>
    public Vector3 stagePosition = new(40000f, 0f, 0f);

    public Vector3 cameraOffset = new(-3f, 9f, -12f);
    public Vector3 lookOffset = new(1.5f, 1f, 70f);
    public float fieldOfView = 58f;

    public UIWorldItem[] items = Array.Empty<UIWorldItem>();

    private readonly Dictionary<int, RenderTexture> pictures = new();
    private readonly List<GameObject> staged = new();

    /// <summary>Pictures filmed so far, by world index.</summary>
    public IReadOnlyDictionary<int, RenderTexture> Pictures => pictures;

    protected override void OnEnable()
    {
        if (GameHost.Current?.Renderer is not ICameraRenderer)
        {
            return;
        }
        var worlds = Configurations.Instance.worldInfo;
        for (var i = 0; i < items.Length; i++)
        {
            var id = items[i].worldId;
            if (id < 0 || id >= worlds.Count || worlds[id].worldName == UIWorldItem.COMING_SOON)
            {
                continue;
            }
            if (!pictures.TryGetValue(id, out var picture))
            {
                picture = Film(worlds[id]);
                pictures[id] = picture;
            }
            items[i].SetPicture(picture);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var picture in pictures.Values)
        {
            Destroy(picture);
        }
        pictures.Clear();
    }

    private RenderTexture Film(Configurations.WorldInfo world)
    {
        var texture = new RenderTexture(textureSize, textureSize, 16, "WorldPortrait " + world.worldName);
        var blocks = world.trackInfo.trackDataList.Count > 0 ? world.trackInfo.trackDataList[0].blocks : Array.Empty<EndlessBlock>();
        var place = Matrix4x4.CreateTranslation(stagePosition);
        for (var i = 0; i < blockOrder.Length; i++)
        {
            if (blockOrder[i] < blocks.Length)
            {
                place = Lay(blocks[blockOrder[i]], place);
            }
        }

        var cameraObject = new GameObject("WorldPortraitCamera");
        var cam = cameraObject.AddComponent<Camera>();
        cam.Enabled = false;
        cam.TargetTexture = texture;
        cam.FieldOfView = fieldOfView;
        cam.FarClipPlane = 700f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cameraObject.Transform.Position = stagePosition + cameraOffset;
        cameraObject.Transform.LookAt(stagePosition + lookOffset, Vector3.UnitY);

        var saved = Environment.Save();
        RenderSettings.Skybox = world.skyboxMat;
        if (world.skyboxMat is { } sky && sky.HasProperty(RenderSettings.HorizonColorProperty))
        {
            RenderSettings.Fog = true;
            RenderSettings.FogMode = FogMode.Linear;
            RenderSettings.FogColor = sky.GetColor(RenderSettings.HorizonColorProperty);
            RenderSettings.FogStartDistance = 60f;
            RenderSettings.FogEndDistance = 600f;
        }
        RenderSettings.UpdateEnvironment();
        cam.Render();
        saved.Restore();

        DestroyImmediate(cameraObject);
        for (var i = 0; i < staged.Count; i++)
        {
            DestroyImmediate(staged[i]);
        }
        staged.Clear();
        return texture;
    }

    // Bare copies of every mesh of a block template at a placement; returns the placement of its exit.
    private Matrix4x4 Lay(EndlessBlock template, Matrix4x4 place)
    {
        // A template makes its scenery when it is first needed, and this is a first need.
        template.CompleteTemplate();
        var root = template.Transform;
        var toRoot = root.WorldToLocalMatrix;
        var renderers = template.GetComponentsInChildren<MeshRenderer>(true);
        for (var i = 0; i < renderers.Length; i++)
        {
            var source = renderers[i];
            // The template's root is inactive by nature; a child switched off (a difficulty layer) stays out.
            var shown = ReferenceEquals(source.Transform, root) || source.GameObject.ActiveSelf;
            if (source.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh || !shown)
            {
                continue;
            }
            var world = source.Transform.LocalToWorldMatrix * toRoot * place;
            if (!Matrix4x4.Decompose(world, out var scale, out var rotation, out var position))
            {
                continue;
            }
            var copy = new GameObject("WorldPortraitPart");
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.Transform.LocalScale = scale;
            copy.AddComponent<MeshFilter>().SharedMesh = mesh;
            copy.AddComponent<MeshRenderer>().SharedMaterials = source.SharedMaterials;
            staged.Add(copy);
        }
        var links = template.links;
        return links.Length > 1 && links[1].IsAlive() ? links[1].Transform.LocalToWorldMatrix * toRoot * place : place;
    }

    // The scene's sky, fog and ambient light, put back after filming.
    private readonly struct Environment
    {
        private readonly Material? skybox;
        private readonly bool fog;
        private readonly FogMode fogMode;
        private readonly Color fogColor;
        private readonly float fogStart;
        private readonly float fogEnd;
        private readonly Color ambient;

        private Environment(Material? skybox, bool fog, FogMode fogMode, Color fogColor, float fogStart, float fogEnd, Color ambient)
        {
            this.skybox = skybox;
            this.fog = fog;
            this.fogMode = fogMode;
            this.fogColor = fogColor;
            this.fogStart = fogStart;
            this.fogEnd = fogEnd;
            this.ambient = ambient;
        }

        public static Environment Save() => new(RenderSettings.Skybox, RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogColor,
            RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.AmbientLight);

        public void Restore()
        {
            RenderSettings.Skybox = skybox;
            RenderSettings.Fog = fog;
            RenderSettings.FogMode = fogMode;
            RenderSettings.FogColor = fogColor;
            RenderSettings.FogStartDistance = fogStart;
            RenderSettings.FogEndDistance = fogEnd;
            RenderSettings.AmbientLight = ambient;
        }
    }
}
