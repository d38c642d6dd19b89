using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Text drawn flat in the scene, in its object's x-y plane, readable from behind along the object's forward
/// (as a sign faces a viewer looking along +z). One line is <see cref="CharacterSize"/> × <see cref="FontSize"/> / 10 world units tall.
/// </summary>
public sealed class TextMesh : Renderer
{
    public const int DefaultFontSize = 13;

    private string text = "";

    public Color Color = Color.White;

    /// <summary>Font size in points; 0 means <see cref="DefaultFontSize"/>.</summary>
    public int FontSize;

    public float CharacterSize = 1f;

    public float LineSpacing = 1f;

    public TextAlignment Alignment = TextAlignment.Left;

    /// <summary>Which point of the text sits at the object's origin: x 0 left to 1 right, y 0 bottom to 1 top.</summary>
    public Vector2 Pivot = new(0f, 1f);

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                Version++;
            }
        }
    }

    /// <summary>Goes up when the text changes, so the backend rebuilds its cached image only then.</summary>
    public int Version { get; private set; }

    /// <summary>Height of one line in world units.</summary>
    public float LineHeight => CharacterSize * (FontSize > 0 ? FontSize : DefaultFontSize) / 10f;

    public override Bounds LocalBounds
    {
        get
        {
            var lines = 1;
            var longest = 0;
            var current = 0;
            for (var i = 0; i < text.Length; i++)
            {
                if (text[i] == '\n')
                {
                    lines++;
                    current = 0;
                    continue;
                }
                current++;
                longest = Math.Max(longest, current);
            }
            // An average glyph is about 0.6 of the line height wide.
            var size = new Vector2(longest * 0.6f * LineHeight, lines * LineHeight * LineSpacing);
            var center = new Vector2((0.5f - Pivot.X) * size.X, (0.5f - Pivot.Y) * size.Y);
            return new Bounds(new Vector3(center, 0f), new Vector3(size, 0f));
        }
    }
}
