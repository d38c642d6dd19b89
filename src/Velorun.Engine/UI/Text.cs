using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// A label: a string drawn in its rectangle with a size, colour, alignment, optional outline, wrapping and
/// best fit. Lines are laid out again only when the string, the size or the rectangle changes.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Font size in canvas units (the largest size when best fit is on).</summary>
    public int FontSize = 24;

    public FontStyle FontStyle = FontStyle.Normal;

    public TextAnchor Alignment = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>Line distance as a share of the font's own line height.</summary>
    public float LineSpacing = 1f;

    /// <summary>Shrinks the size, down to <see cref="ResizeTextMinSize"/>, until the text fits its rectangle.</summary>
    public bool ResizeTextForBestFit;

    public int ResizeTextMinSize = 10;

    public int ResizeTextMaxSize = 40;

    public Color OutlineColor = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth;

    /// <summary>A drop shadow this far off (canvas units, y up): one extra draw, cheaper than an outline.</summary>
    public Vector2 ShadowOffset;

    public Color ShadowColor = new(0f, 0f, 0f, 0.5f);

    // Null while the shown text is the characters in `chars`: the string is made only when something reads it.
    private string? value = "";
    private char[]? chars;
    private int charCount;
    private int version;
    private bool hasNumber;
    private long shownNumber;
    private string? shownFormat;
    private int numberVersion;
    private readonly List<Line> lines = new();
    private int laidOutVersion = -1;
    private float laidOutWidth = -1f;
    private float laidOutHeight = -1f;
    private int laidOutKey;
    private float laidOutSize;
    [NonSerialized]
    private IUIPainter? laidOutWith;

    /// <summary>The shown string; setting the same string again changes nothing.</summary>
    public string Value
    {
        get => value ??= new string(chars!, 0, charCount);
        set
        {
            value ??= "";
            if (Shown.SequenceEqual(value))
            {
                return;
            }
            this.value = value;
            version++;
        }
    }

    /// <summary>
    /// Shows a whole number (with a .NET format such as "n0" or "D7"), formatted into a buffer the label keeps; a
    /// string is made only when something reads <see cref="Value"/> or draws the label, so a counter that changes
    /// while nothing draws it (a headless run) allocates nothing, and one drawn makes one string per change.
    /// </summary>
    public void SetNumber(long number, string? format = null)
    {
        if (hasNumber && number == shownNumber && ReferenceEquals(format, shownFormat) && version == numberVersion)
        {
            return;
        }
        Span<char> formatted = stackalloc char[MaxNumberLength];
        if (!number.TryFormat(formatted, out var length, format, System.Globalization.CultureInfo.InvariantCulture))
        {
            // Wider than any label shows: formatted the ordinary way.
            Value = number.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            SetChars(formatted[..length]);
        }
        hasNumber = true;
        shownNumber = number;
        shownFormat = format;
        numberVersion = version;
    }

    /// <summary>
    /// Shows characters the caller formatted (into a stack buffer, say), copied into a buffer the label keeps; as with
    /// <see cref="SetNumber"/>, a string is made only when something reads <see cref="Value"/> or draws the label.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (Shown.SequenceEqual(text))
        {
            return;
        }
        if (chars is null || chars.Length < text.Length)
        {
            chars = new char[Math.Max(MaxNumberLength, text.Length)];
        }
        text.CopyTo(chars);
        charCount = text.Length;
        value = null;
        version++;
    }

    private const int MaxNumberLength = 64;

    // The characters shown, without making a string of them.
    private ReadOnlySpan<char> Shown => value is null ? chars.AsSpan(0, charCount) : value.AsSpan();

    /// <summary>Counts the changes of <see cref="Value"/>.</summary>
    public int Version => version;

    /// <summary>The size the last layout chose (below <see cref="FontSize"/> when best fit shrank it).</summary>
    public float LaidOutFontSize => laidOutSize;

    internal override void Paint(UIDrawContext ctx, Rect rect, float alpha)
    {
        var value = Value;
        if (value.Length == 0)
        {
            return;
        }
        var color = DrawColor(Color, alpha);
        if (color.A <= 0f)
        {
            return;
        }
        var painter = ctx.Painter;
        Layout(painter, rect.Width, rect.Height);
        var size = laidOutSize;
        var lineHeight = painter.LineHeight(size) * LineSpacing;
        var blockHeight = lines.Count * lineHeight;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };
        var outlineColor = OutlineColor.WithAlpha(OutlineColor.A * color.A);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.XMax - line.Width,
            };
            var y = top - i * lineHeight;
            if (ShadowOffset != Vector2.Zero)
            {
                painter.DrawText(value, line.Start, line.Length, ctx.ToScreen(new Vector2(x, y) + ShadowOffset), size * ctx.Scale, FontStyle,
                    ShadowColor.WithAlpha(ShadowColor.A * color.A), Color.Clear, 0f);
            }
            painter.DrawText(value, line.Start, line.Length, ctx.ToScreen(new Vector2(x, y)), size * ctx.Scale, FontStyle, color,
                outlineColor, OutlineWidth * ctx.Scale);
        }
    }

    /// <summary>Lays the lines out for a rectangle (canvas units) with a painter's font measures, unless nothing changed.</summary>
    internal void Layout(IUIPainter painter, float width, float height)
    {
        var key = HashCode.Combine(FontSize, FontStyle, HorizontalOverflow, VerticalOverflow, LineSpacing,
            ResizeTextForBestFit, ResizeTextMinSize, ResizeTextMaxSize);
        if (laidOutVersion == version && laidOutWidth == width && laidOutHeight == height && laidOutKey == key && laidOutWith == painter)
        {
            return;
        }
        laidOutVersion = version;
        laidOutWidth = width;
        laidOutHeight = height;
        laidOutKey = key;
        laidOutWith = painter;
        if (!ResizeTextForBestFit)
        {
            laidOutSize = FontSize;
            BreakLines(painter, FontSize, width);
            Truncate(painter, height);
            return;
        }
        // The largest whole size that fits, found by halving the range.
        var lo = Math.Max(1, ResizeTextMinSize);
        var hi = Math.Max(lo, ResizeTextMaxSize);
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(painter, mid, width, height))
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        laidOutSize = lo;
        BreakLines(painter, lo, width);
        Truncate(painter, height);
    }

    private bool Fits(IUIPainter painter, float size, float width, float height)
    {
        BreakLines(painter, size, width);
        if (lines.Count * painter.LineHeight(size) * LineSpacing > height + 1e-3f)
        {
            return false;
        }
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Width > width + 1e-3f)
            {
                return false;
            }
        }
        return true;
    }

    private void Truncate(IUIPainter painter, float height)
    {
        if (VerticalOverflow != VerticalWrapMode.Truncate)
        {
            return;
        }
        var lineHeight = painter.LineHeight(laidOutSize) * LineSpacing;
        // One line always shows, so a label too short for its font still reads.
        var fit = Math.Max(1, (int)MathF.Floor((height + 1e-3f) / MathF.Max(1e-3f, lineHeight)));
        if (lines.Count > fit)
        {
            lines.RemoveRange(fit, lines.Count - fit);
        }
    }

    private void BreakLines(IUIPainter painter, float size, float width)
    {
        lines.Clear();
        var value = Value;
        var wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        var start = 0;
        while (start <= value.Length)
        {
            var end = value.IndexOf('\n', start);
            if (end < 0)
            {
                end = value.Length;
            }
            if (!wrap)
            {
                AddLine(painter, size, start, end - start);
            }
            else
            {
                WrapParagraph(painter, size, width, start, end);
            }
            start = end + 1;
        }
    }

    private void WrapParagraph(IUIPainter painter, float size, float width, int start, int end)
    {
        if (start == end)
        {
            AddLine(painter, size, start, 0);
            return;
        }
        var value = Value;
        var lineStart = start;
        while (lineStart < end)
        {
            var lineEnd = lineStart;
            var lastBreak = -1;
            while (lineEnd < end)
            {
                if (value[lineEnd] == ' ')
                {
                    lastBreak = lineEnd;
                }
                var w = painter.MeasureText(value, lineStart, lineEnd + 1 - lineStart, size, FontStyle);
                if (w > width && lineEnd > lineStart)
                {
                    break;
                }
                lineEnd++;
            }
            if (lineEnd < end && lastBreak > lineStart)
            {
                AddLine(painter, size, lineStart, lastBreak - lineStart);
                lineStart = lastBreak + 1;
            }
            else
            {
                AddLine(painter, size, lineStart, lineEnd - lineStart);
                lineStart = lineEnd;
            }
            while (lineStart < end && value[lineStart] == ' ' && lineStart != start)
            {
                lineStart++;
            }
        }
    }

    private void AddLine(IUIPainter painter, float size, int start, int length)
    {
        var width = length == 0 ? 0f : painter.MeasureText(Value, start, length, size, FontStyle);
        lines.Add(new Line(start, length, width));
    }

    private readonly record struct Line(int Start, int Length, float Width);
}
