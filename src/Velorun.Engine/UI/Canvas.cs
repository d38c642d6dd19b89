using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// The root of a user-interface tree, drawn over the 3D view. Its children are laid out in canvas units: the
/// reference resolution scaled to the window, blending the width and height ratios by <see cref="MatchWidthOrHeight"/>.
/// Canvases draw in rising <see cref="SortingOrder"/>; the highest catches the pointer first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>0 scales with the window's width, 1 with its height, between blends the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    public int SortingOrder;

    /// <summary>True when no other canvas encloses this one (an inner canvas is drawn as part of its root).</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null)
                {
                    root = c;
                }
            }
            return root;
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = Math.Max(1, Screen.Width);
            var h = Math.Max(1, Screen.Height);
            var refW = MathF.Max(1f, ReferenceResolution.X);
            var refH = MathF.Max(1f, ReferenceResolution.Y);
            var logW = MathF.Log2(w / refW);
            var logH = MathF.Log2(h / refH);
            var match = float.IsNaN(MatchWidthOrHeight) ? 0f : Mathf.Clamp01(MatchWidthOrHeight);
            return MathF.Pow(2f, logW + (logH - logW) * match);
        }
    }

    /// <summary>The whole window in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var s = ScaleFactor;
            return new Rect(0f, 0f, Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>A window point (pixels, origin lower-left) in canvas units.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => screenPoint / ScaleFactor;

    protected override void OnEnable() => EventSystem.ForCurrentHost()?.AddCanvas(this);

    protected override void OnDisable() => EventSystem.ForCurrentHost()?.RemoveCanvas(this);
}
