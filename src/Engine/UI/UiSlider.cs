using System.Numerics;

namespace Orchard.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging along the control.
/// <see cref="FillRect"/> is stretched from the start to the value and <see cref="HandleRect"/> is anchored at it,
/// both within their parent's rectangle, which is also the track the finger is measured against (the slider's own
/// rectangle when neither is set).
/// </summary>
public sealed class UiSlider : UiSelectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private UiRect? _fillRect;
    private UiRect? _handleRect;
    private UiSliderDirection _direction;

    /// <summary>Raised with the new value whenever it changes through <see cref="Value"/> or the pointer.</summary>
    public event Action<float>? OnValueChanged;

    public float Min
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float Max
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    /// <summary>Rounded to whole numbers and clamped into [<see cref="Min"/>, <see cref="Max"/>].</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    public UiSliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public UiRect? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public UiRect? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    /// <summary>The value as a fraction 0 … 1 of the range.</summary>
    public float NormalizedValue
    {
        get => Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (loading saved settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Mathf.Clamp(value, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    private bool Vertical => _direction is UiSliderDirection.BottomToTop or UiSliderDirection.TopToBottom;
    private bool Reversed => _direction is UiSliderDirection.RightToLeft or UiSliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (_fillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - t);
            else Set(ref max, axis, t);
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>The rectangle, in window pixels with y up, the finger's position is measured along.</summary>
    public Rect TrackRect
    {
        get
        {
            Transform? parent = (_handleRect ?? _fillRect)?.Transform.Parent;
            return parent != null ? UiLayout.Resolve(parent.Object).WindowRect : UiLayout.Resolve(Object).WindowRect;
        }
    }

    private void Follow(UiPointer pointer)
    {
        if (!IsInteractable) return;
        Rect track = TrackRect;
        float t = Vertical
            ? (track.Height > 0f ? (pointer.Position.Y - track.Y) / track.Height : 0f)
            : (track.Width > 0f ? (pointer.Position.X - track.X) / track.Width : 0f);
        if (Reversed) t = 1f - t;
        NormalizedValue = Mathf.Clamp01(t);
    }

    protected override void Pressed(UiPointer pointer) => Follow(pointer);

    void IDragHandler.OnBeginDrag(UiPointer pointer) => Follow(pointer);

    void IDragHandler.OnDrag(UiPointer pointer) => Follow(pointer);

    void IDragHandler.OnEndDrag(UiPointer pointer) { }
}
