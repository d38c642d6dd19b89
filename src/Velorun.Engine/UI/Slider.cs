/*
 * Turns a press, a drag, a key step or an assignment into a number kept within two limits, and
 * shows it by moving the anchors of the fill and the handle. Pointer input becomes a share of the
 * track's length, then a value through NormalizedValue and Value; key steps assign Value directly.
 * Both end in Set, which limits, rounds and stores the value, redraws, and only then tells the
 * listeners.
 */
using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the slider;
/// the fill rectangle stretches to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Anchored from the start to the value (a bar's coloured part).</summary>
    public RectTransform? FillRect;

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect;

    public UIEvent<float> OnValueChanged = new();

    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;

    public float MinValue
    {
        get => minValue;
        set
        {
            // The limit is stored first so that Set holds the current value to the new range,
            // which can fire OnValueChanged. Moving 0..1 to 5..10 with the value at 0 fires twice:
            // MinValue = 5 gives 1, then MaxValue = 10 gives 5.
            minValue = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    /// <summary>
    /// Direction, FillRect and HandleRect are plain fields, so assigning them redraws nothing until
    /// the next Set or enable.
    /// </summary>
    protected override void OnEnable() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    /// <summary>One key press moves a whole number, or a tenth of the range.</summary>
    internal override bool Step(int direction)
    {
        if (!IsInteractable() || Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom)
        {
            return false;
        }
        var step = wholeNumbers ? 1f : MathF.Abs(maxValue - minValue) / 10f;
        var toward = Direction is SliderDirection.RightToLeft ? -direction : direction;
        // The sign makes a step head for MaxValue even when the limits are swapped: from 10 to 0,
        // a right press on a left-to-right slider subtracts 1.
        Value = value + toward * step * MathF.Sign(maxValue - minValue);
        return true;
    }

    private void FollowPointer(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        // The track is the fill's (or handle's) parent when there is one, else the slider itself.
        var track = (FillRect?.Parent ?? HandleRect?.Parent) as RectTransform ?? (RectTransform)Transform;
        var r = track.Rect;
        var p = eventData.CanvasPosition(this);
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (p.X - r.X) / MathF.Max(1e-3f, r.Width),
            SliderDirection.RightToLeft => (r.XMax - p.X) / MathF.Max(1e-3f, r.Width),
            SliderDirection.BottomToTop => (p.Y - r.Y) / MathF.Max(1e-3f, r.Height),
            _ => (r.YMax - p.Y) / MathF.Max(1e-3f, r.Height),
        };
        // With a left-to-right track starting at 100 and 200 wide, a pointer at 150 gives 0.25;
        // past either end it holds that end's value.
        NormalizedValue = Mathf.Clamp01(t);
    }

    private void Set(float newValue, bool notify)
    {
        // MinValue may exceed MaxValue, and Math.Clamp throws when its bounds are reversed, so
        // they are sorted first. NaN becomes the lower bound.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = Math.Clamp(float.IsNaN(newValue) ? lo : newValue, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
        }
        if (v == value)
        {
            // An unchanged value can still need redrawing: 5 in 0..10 sits at 0.5, but at 0.25
            // once MaxValue is 20. No event fires.
            UpdateVisuals();
            return;
        }
        value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        // Anchors count from the left and bottom, so reversed directions mirror the share: 0.25
        // right-to-left gives 0.75, and the fill spans 0.75 to 1.
        var at = reversed ? 1f - t : t;
        if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal)
            {
                if (reversed)
                {
                    min.X = at;
                }
                else
                {
                    max.X = at;
                }
            }
            else if (reversed)
            {
                min.Y = at;
            }
            else
            {
                max.Y = at;
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal)
            {
                min.X = max.X = at;
            }
            else
            {
                min.Y = max.Y = at;
            }
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }
}
