namespace Velorun.Engine.Raylib.UI;

/// <summary>
/// The user-interface pass over the 3D view: draws the host's canvases with a raylib painter that takes its
/// textures from the renderer's cache (so render textures filmed by cameras show in raw images).
/// </summary>
public sealed class UIOverlay : IScreenOverlay, IDisposable
{
    private readonly GameHost host;

    public UIOverlay(GameHost host, RaylibRenderer renderer, RaylibUIPainter? painter = null)
    {
        this.host = host;
        Painter = painter ?? new RaylibUIPainter();
        Painter.TextureSource = renderer.GpuTexture;
    }

    public RaylibUIPainter Painter { get; }

    public void PrepareOverlay() => Painter.Prepare();

    public void DrawOverlay()
    {
        var ui = host.GetSystem<EventSystem>();
        if (ui is null)
        {
            return;
        }
        Painter.Begin();
        ui.Draw(Painter);
        Painter.End();
    }

    public void Dispose() => Painter.Dispose();
}
