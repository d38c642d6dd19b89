using System.Numerics;
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// One frame of the user interface's drawing written down as plain commands (rectangles, textures, text, clips), so
/// that the minimal raylib loop draws the same interface with raylib's own calls. Text is measured by the window's
/// painter, so the layout is the one the window shows.
/// </summary>
public sealed class HudRecording : IUIPainter
{
    private readonly IUIPainter measure;

    private HudRecording(IUIPainter measure) => this.measure = measure;

    public enum Kind
    {
        Rect,
        Texture,
        Quad,
        Text,
        PushClip,
        PopClip,
    }

    /// <summary>One drawing call, with the fields its kind uses.</summary>
    public struct Command
    {
        public Kind Kind;
        public Rect Rect;
        public Color Color;
        public float Radius;
        public Texture? Texture;
        public Rect Uv;
        public Vector2 A, B, C, D;
        public string Text;
        public float Size;
        public FontStyle Style;
        public Color OutlineColor;
        public float OutlineWidth;
    }

    public List<Command> Commands { get; } = new();

    /// <summary>What the host's interface draws now.</summary>
    public static HudRecording Of(GameHost host, IUIPainter measure)
    {
        var recording = new HudRecording(measure);
        host.GetSystem<EventSystem>()?.Draw(recording);
        return recording;
    }

    public int Count(Kind kind)
    {
        var n = 0;
        foreach (var c in Commands)
        {
            n += c.Kind == kind ? 1 : 0;
        }
        return n;
    }

    public void FillRect(Rect rect, Color color, float radius = 0f) =>
        Commands.Add(new Command { Kind = Kind.Rect, Rect = rect, Color = color, Radius = radius, Text = "" });

    public void DrawTexture(Texture? texture, Rect rect, Rect uv, Color tint) =>
        Commands.Add(new Command { Kind = Kind.Texture, Texture = texture, Rect = rect, Uv = uv, Color = tint, Text = "" });

    public void DrawQuad(Texture? texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Rect uv, Color tint) =>
        Commands.Add(new Command { Kind = Kind.Quad, Texture = texture, A = topLeft, B = topRight, C = bottomRight, D = bottomLeft, Uv = uv, Color = tint, Text = "" });

    // As the window's painter does: a quad with its last corner doubled.
    public void DrawTriangle(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) =>
        Commands.Add(new Command { Kind = Kind.Quad, Texture = texture, A = a, B = c, C = c, D = b, Uv = new Rect(0f, 0f, 1f, 1f), Color = tint, Text = "" });

    public void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Color color, Color outlineColor, float outlineWidth) =>
        Commands.Add(new Command
        {
            Kind = Kind.Text, Text = text.Substring(start, length), A = position, Size = size, Style = style, Color = color,
            OutlineColor = outlineColor, OutlineWidth = outlineWidth > 0f && outlineColor.A > 0f ? outlineWidth : 0f,
        });

    public float MeasureText(string text, int start, int length, float size, FontStyle style) => measure.MeasureText(text, start, length, size, style);

    public float LineHeight(float size) => measure.LineHeight(size);

    public void PushScissor(Rect rect) => Commands.Add(new Command { Kind = Kind.PushClip, Rect = rect, Text = "" });

    public void PopScissor() => Commands.Add(new Command { Kind = Kind.PopClip, Text = "" });
}
