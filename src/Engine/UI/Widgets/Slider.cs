/*
 * Turns a number in a range into anchor positions for a fill and a handle, and turns pointer
 * positions back into that number. Writes to the value end in Set, which limits and rounds it,
 * redraws, then notifies if asked. Pointer presses and drags go through UpdateDrag and
 * normalizedValue to the notifying setter, while changes to the range or to whole numbers adjust
 * the value silently. Position is worked out as a fraction from 0 to 1, and direction only decides
 * the axis and whether that fraction is mirrored.
 */
using System.Numerics;
using Blokari.Engine.Input;

namespace Blokari.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum shown by a fill rect (stretched from the start to the value)
/// and a handle (placed at the value); pressing or dragging over it sets the value from the pointer.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;

    public UIEvent<float> onValueChanged { get; } = new();

    /// <summary>
    /// The redraw is repeated here because Set returns early when the value stays the same, yet its
    /// position may move: 5 in 0..10 sits at 0.5, and at 0.25 once the maximum is 20.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }
    public SliderDirection direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. An inverted one still works: 7
        // between a minimum of 10 and a maximum of 0 gives -3 / -10 = 0.3.
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = float.Lerp(_min, _max, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds its upper one, which can happen while the
        // two limits are set one after the other, so they are ordered first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        // Runs last, so listeners already see the new value and the moved rects.
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Axis;
        if (_fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At t = 0.3 the fill spans 0 to 0.3, or 0.7 to 1 when reversed; the other axis stays
            // fully stretched.
            if (Reversed) SetAxis(ref min, axis, 1 - t); else SetAxis(ref max, axis, t);
            LayoutWrite.Anchors(_fillRect, min, max);
        }
        if (_handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1 - t : t;
            // Equal anchors on the sliding axis pin the handle to a point instead of stretching
            // it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            LayoutWrite.Anchors(_handleRect, min, max);
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base method ignores a press on a disabled widget but returns normally, so the check
        // is needed again here.
        if (IsInteractable()) UpdateDrag(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateDrag(eventData.position);
    }

    /// <summary>Sets the value from a screen point over the area the fill or handle moves in.</summary>
    private void UpdateDrag(Vector2 screenPoint)
    {
        // Measured in the parent because the anchors written by UpdateVisuals are fractions of the
        // parent's rect.
        var area = _handleRect?.parent ?? _fillRect?.parent ?? transform;
        var r = area.rect;
        var local = area.InverseTransformPoint(screenPoint);
        int axis = Axis;
        float size = axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        // With xMin -100 and width 200, a local X of 50 gives 150 / 200 = 0.75, or 0.25 when
        // reversed. Points outside the area stick to the nearest end.
        float t = Math.Clamp(((axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / size, 0f, 1f);
        normalizedValue = Reversed ? 1 - t : t;
    }
}
