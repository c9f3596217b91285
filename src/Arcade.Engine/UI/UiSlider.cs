using System.Numerics;

namespace Arcade.Engine.UI;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> set by dragging along the control or by
/// the direction keys while it has the focus. It stretches <see cref="fillRect"/> up to the value and moves
/// <see cref="handleRect"/> to it.</summary>
public sealed class UiSlider : UiControl
{
    /// <summary>The value at the start of the track.</summary>
    public float minValue;

    /// <summary>The value at the end of the track.</summary>
    public float maxValue = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers;

    /// <summary>Which way the value grows.</summary>
    public SliderDirection direction;

    /// <summary>The filled part of the track, stretched from the start to the value.</summary>
    public UiRect? fillRect;

    /// <summary>The handle, placed at the value.</summary>
    public UiRect? handleRect;

    /// <summary>Change per key press as a fraction of the range (whole-number sliders step by 1).</summary>
    public float keyStep = 0.1f;

    [EditorSet] private float value;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public ValueEvent<float> onValueChanged = new();

    /// <summary>The value, kept within the range (and whole when <see cref="wholeNumbers"/>); setting it raises
    /// <see cref="onValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => Constrain(value);
        set
        {
            float v = Constrain(value);
            if (v == this.value) return;
            this.value = v;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            float range = maxValue - minValue;
            return range == 0f ? 0f : Math.Clamp((Value - minValue) / range, 0f, 1f);
        }
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising the event (for loading settings into the screen).</summary>
    public void SetValueWithoutNotify(float v) => value = Constrain(v);

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>A slider has no single action; submitting does nothing.</summary>
    public override void Activate() { }

    /// <inheritdoc/>
    protected internal override void OnPointerDown(Vector2 screenPosition) => SetFromPointer(screenPosition);

    /// <inheritdoc/>
    protected internal override void OnPointerDrag(Vector2 screenPosition) => SetFromPointer(screenPosition);

    /// <inheritdoc/>
    protected internal override void OnPointerUp(Vector2 screenPosition, bool over) => SetFromPointer(screenPosition);

    private void SetFromPointer(Vector2 p)
    {
        if (!interactable) return;
        var rect = Rect;
        if (rect is null) return;
        var box = rect.ScreenBounds;
        float t = Vertical ? (box.Height > 0f ? (p.Y - box.Min.Y) / box.Height : 0f) : (box.Width > 0f ? (p.X - box.Min.X) / box.Width : 0f);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    /// <inheritdoc/>
    protected internal override bool OnNavigate(NavigationDirection dir)
    {
        bool along = Vertical ? dir is NavigationDirection.Up or NavigationDirection.Down : dir is NavigationDirection.Left or NavigationDirection.Right;
        if (!along) return false;
        float sign = dir is NavigationDirection.Right or NavigationDirection.Up ? 1f : -1f;
        if (Reversed) sign = -sign;
        float step = wholeNumbers ? 1f : (maxValue - minValue) * keyStep;
        Value = Value + sign * step;
        return true;
    }

    /// <inheritdoc/>
    protected internal override void OnLayout(double unscaledTime)
    {
        float t = NormalizedValue;
        if (Reversed) t = 1f - t;
        if (fillRect is not null)
        {
            // The fill runs from the start of the track to the value.
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Vertical)
            {
                if (Reversed) min.Y = t; else max.Y = t;
            }
            else if (Reversed) min.X = t;
            else max.X = t;
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null)
        {
            if (Vertical)
            {
                handleRect.anchorMin = new Vector2(handleRect.anchorMin.X, t);
                handleRect.anchorMax = new Vector2(handleRect.anchorMax.X, t);
            }
            else
            {
                handleRect.anchorMin = new Vector2(t, handleRect.anchorMin.Y);
                handleRect.anchorMax = new Vector2(t, handleRect.anchorMax.Y);
            }
        }
    }
}
