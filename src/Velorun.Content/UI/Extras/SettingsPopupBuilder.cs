using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The graphics settings popup (six switches, six dropdowns) and the scene's settings loader with the main camera's
/// image effects.
/// </summary>
public static class SettingsPopupBuilder
{
    // Window sizes of the game's own shape, from one a netbook holds to a large monitor's; the panel offers those
    // the screen holds.
    public static readonly int[] Widths = { 960, 1024, 1152, 1280, 1366, 1600, 1920, 2560 };
    public static readonly int[] Heights = { 540, 576, 648, 720, 768, 900, 1080, 1440 };

    /// <summary>Builds the popup under <paramref name="parent"/> (or at the root), switched off; the options popup opens it.</summary>
    public static Settings Build(Transform? parent = null)
    {
        var canvas = DefaultControls.CreateCanvas("SettingsPopup", 45);
        var root = canvas.GameObject;
        root.SetActive(false);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }
        // Centred over the options popup, which it covers whole until closed; the backdrop dims what lies beneath as
        // every popup does, yet leaves the game seen around the panel, so every switch is seen taking effect.
        var backdrop = ExtrasUI.Backdrop(root.Transform);
        backdrop.Color = backdrop.Color with { A = 0.5f };
        root.AddComponent<Modal>();
        var panelImage = DefaultControls.CreatePanel("Panel", root.Transform, new Vector2(620f, 680f), Vector2.Zero);
        panelImage.Color = panelImage.Color with { A = 1f };
        var panel = panelImage.Transform;
        ExtrasUI.Title(panel, "SETTINGS", new Vector2(0f, 290f));
        var settings = root.AddComponent<Settings>();
        settings.resolutionListWidth = (int[])Widths.Clone();
        settings.resolutionListHeight = (int[])Heights.Clone();

        settings.AmbientSound = Switch(panel, "Ambient sound", 0, settings.Set_AmbientSound);
        settings.Shaft = Switch(panel, "Sun shafts", 1, settings.Set_Shaft);
        settings.colorGrading = Switch(panel, "Colour grading", 2, settings.Set_colorGrading);
        settings.bloom = Switch(panel, "Bloom", 3, settings.Set_bloom);
        settings.ShowFPS = Switch(panel, "Show FPS", 4, settings.Set_ShowFPS);
        settings.vSync = Switch(panel, "Vertical sync", 5, settings.Set_vSync);
        settings.frameRateDrop = SmallChoice(panel, "Frame rate", 6, FrameRateChoice.Names, settings.SetFrameRate);

        // The panel names the sizes itself, once it knows which the monitor holds.
        settings.resolutionDrop = Choice(panel, "Resolution", 0, Array.Empty<string>(), settings.SetResolution);
        settings.qualityDrop = Choice(panel, "Quality", 1, QualityChoice.Names, settings.SetQualityLevel);
        settings.antiAliasing = Choice(panel, "Anti-aliasing", 2, new[] { "Off", "2x", "4x", "8x" }, settings.SetAntiAliasing);
        settings.textureSampler = Choice(panel, "Textures", 3, new[] { "Full", "Half", "Quarter", "Eighth" }, settings.SetTextureSampler);

        var effects = Choice(panel, "Camera effects", 4, CameraEffectsSetting.LevelNames, null);
        root.AddComponent<CameraEffectsChoice>().dropdown = effects;

        var close = DefaultControls.CreateButton("Close", panel, "CLOSE", new Vector2(220f, 64f), new Vector2(0f, -298f));
        close.OnClick.AddListener(() => root.SetActive(false));
        close.IsBack = true;
        return settings;
    }

    /// <summary>
    /// Gives the main camera its sun shafts, colour grade and bloom, and adds the loader that applies the stored
    /// choices to them and to the ambience loop when the scene starts.
    /// </summary>
    public static SettingsLoader AddLoader(GameObject host, Camera mainCamera, AudioSource? ambience)
    {
        AddEffect<SunShafts>(mainCamera);
        AddEffect<ColorGrading>(mainCamera);
        AddEffect<Bloom>(mainCamera);
        var loader = host.AddComponent<SettingsLoader>();
        loader.mainCamera = mainCamera;
        loader.AmbiantSound = ambience;
        return loader;
    }

    // Effects start off; the loader and the settings switch them to the stored choices.
    private static void AddEffect<T>(Camera camera) where T : ImageEffect, new()
    {
        var effect = camera.GetComponent<T>() ?? camera.GameObject.AddComponent<T>();
        effect.Enabled = false;
    }

    private static Toggle Switch(Transform panel, string label, int row, Action handler)
    {
        var toggle = DefaultControls.CreateToggle(label, panel, label, new Vector2(260f, 44f), new Vector2(-140f, 180f - row * 66f));
        toggle.OnValueChanged.AddListener(_ => handler());
        return toggle;
    }

    // A choice in the switches' column, its label on the left like a switch's.
    private static Dropdown SmallChoice(Transform panel, string label, int row, IEnumerable<string> options, Action handler)
    {
        var y = 180f - row * 66f;
        DefaultControls.CreateText(label + " Label", panel, label, 22, new Vector2(120f, 30f), new Vector2(-210f, y), TextAnchor.MiddleLeft);
        var dropdown = DefaultControls.CreateDropdown(label, panel, options, new Vector2(140f, 44f), new Vector2(-80f, y));
        dropdown.OnValueChanged.AddListener(_ => handler());
        return dropdown;
    }

    // A null handler leaves the listening to the choice's own component.
    private static Dropdown Choice(Transform panel, string label, int row, IEnumerable<string> options, Action? handler)
    {
        var y = 180f - row * 96f;
        DefaultControls.CreateText(label + " Label", panel, label, 22, new Vector2(240f, 30f), new Vector2(160f, y + 12f), TextAnchor.MiddleLeft);
        var dropdown = DefaultControls.CreateDropdown(label, panel, options, new Vector2(240f, 44f), new Vector2(160f, y - 26f));
        if (handler is not null)
        {
            dropdown.OnValueChanged.AddListener(_ => handler());
        }
        return dropdown;
    }
}
