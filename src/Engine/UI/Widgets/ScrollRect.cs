/*
 * Moves a content rect under a view rect by changing its anchoredPosition. Drag and wheel handlers
 * set the position directly, while LateUpdate measures the speed during a drag and afterwards
 * coasts or springs back with it. Bounds puts both rects in the view's space; CalculateOffset
 * derives from them the shift that closes a gap at an edge, and the normalized positions use the
 * same rects. Handlers and LateUpdate write through SetContentPosition, which holds a disabled
 * axis still and notifies listeners only on a change.
 */
using System.Numerics;
using Blokari.Engine.Input;

namespace Blokari.Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: its content moves inside the viewport by drag (or the wheel), keeps moving with
/// inertia after release, and is pulled back when dragged past its ends (elastic) or stopped there
/// (clamped). Normalized positions run from 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private Vector2 _velocity;
    private bool _dragging;

    public RectTransform? content { get; set; }
    /// <summary>The visible area; the scroll view's own rect unless set.</summary>
    public RectTransform? viewport { get; set; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept per second while coasting.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 1f;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public UIEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform View => viewport ?? transform;

    /// <summary>
    /// Drops the speed left from coasting, so it does not mix into the speed measured during the
    /// new drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null) return;
        // Pointer positions are compared in the view's space, and each drag step starts again from
        // these two values, so rounding does not build up over a drag.
        _pointerStart = View.InverseTransformPoint(eventData.position);
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        var local = View.InverseTransformPoint(eventData.position);
        var position = _contentStart + (local - _pointerStart);
        // The offset leads back to the nearest allowed position. Adding it is the whole of
        // clamping; elastic movement then gives part of the overshoot back.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = View.rect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The measured speed is kept, and LateUpdate carries on with it from here.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        var delta = eventData.scrollDelta;
        // A wheel turned away moves the content down to show what is above.
        delta.Y = -delta.Y;
        // A view that scrolls along one axis also takes the other wheel axis when that one is
        // stronger.
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        var position = content.anchoredPosition + delta * scrollSensitivity * 30f;
        // Elastic movement may leave the edge here; LateUpdate then springs the content back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = World.Time.unscaledDeltaTime;
        // The speed below is a distance divided by dt, so a frame in which no time passes is
        // skipped.
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        var position = content.anchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // The spring runs even without inertia, and its target, p + off, is the position
                // where the edges meet.
                if (movementType == MovementType.Elastic && off != 0)
                    p = SmoothDamp(p, p + off, ref v, elasticity, dt);
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 is 135 after one second. Below 1 unit per second it stops.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && inertia)
        {
            var now = (content.anchoredPosition - _prevPosition) / dt;
            // Blends towards this frame's speed, by 20% at a dt of 0.02, so one uneven frame has
            // little effect and holding the pointer still before release lets the speed fade.
            _velocity = Vector2.Lerp(_velocity, now, MathF.Min(1f, dt * 10f));
        }
        // Recorded without a drag too, so the first frame of a drag measures only the movement
        // since the last update.
        _prevPosition = content.anchoredPosition;
    }

    /// <summary>The vertical scroll position: 1 at the top of the content, 0 at its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>The horizontal scroll position: 0 at the content's left edge, 1 at its right.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    private float GetNormalized(int axis)
    {
        var (view, bounds) = Bounds();
        float viewMin = Axis(view.Min, axis), contentMin = Axis(bounds.Min, axis);
        float extra = Axis(bounds.Size, axis) - Axis(view.Size, axis);
        // With nothing to scroll, the division would be by zero or a negative number, so the
        // answer is one end or the other.
        if (extra <= 0) return viewMin > contentMin ? 1 : 0;
        // With a view 100 high and content 300 high, extra is 200: equal lower edges give 0, and
        // content reaching 200 below the view gives 1.
        return (viewMin - contentMin) / extra;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        var (view, bounds) = Bounds();
        float extra = Axis(bounds.Size, axis) - Axis(view.Size, axis);
        // GetNormalized solved for the content's lower edge. The value is not limited to 0..1, and
        // the horizontal and vertical switches are not consulted.
        float wantedMin = Axis(view.Min, axis) - value * extra;
        float delta = wantedMin - Axis(bounds.Min, axis);
        if (MathF.Abs(delta) < 0.001f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        content.anchoredPosition = p;
        // Otherwise coasting would carry the content away from the position just set.
        _velocity = Vector2.Zero;
        NotifyValueChanged();
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.anchoredPosition = position;
        NotifyValueChanged();
    }

    // The position is measured only when someone listens: coasting calls this every frame.
    private void NotifyValueChanged()
    {
        if (onValueChanged.listenerCount > 0) onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to stay within the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        var (view, bounds) = Bounds();
        var min = bounds.Min + delta;
        var max = bounds.Max + delta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            // Bounds makes the content at least as large as the view, so an axis has a gap on one
            // side at most. A view from 0 to 100 with content from 20 to 320 gives -20.
            if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>The view's rect and the content's bounds in the view's space; content smaller than the view is grown about its pivot.</summary>
    private (Rect view, Rect content) Bounds()
    {
        var viewRect = View.rect;
        if (content is null) return (viewRect, viewRect);
        Span<Vector2> corners = stackalloc Vector2[4];
        content.GetWorldCorners(corners);
        // One inverse of the view's matrix for the four corners (InverseTransformPoint would invert it each time).
        bool invertible = Matrix3x2.Invert(View.localToWorldMatrix, out var toView);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // A view scaled to zero has no inverse; its corners collapse to the origin, and the
            // growth below then gives the content the view's size.
            var p = invertible ? Vector2.Transform(corners[i], toView) : Vector2.Zero;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        var excess = viewRect.Size - size;
        var pivot = content.pivot;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        // For content 60 high in a view 100 high, a pivot of 1 puts all 40 below it, so it rests
        // against the top; a pivot of 0.5 centres it.
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        return (viewRect, Rect.MinMax(min.X, min.Y, max.X, max.Y));
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>
    /// Turns overshoot into a smaller visible stretch that approaches the view's size but does not
    /// reach it: 100 past the edge of a 200 wide view shows about 43. The sign follows the input.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring: it approaches the target without swinging and
    /// updates the velocity for the next frame. exp approximates e to the power -x with a
    /// polynomial.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when elasticity is 0.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; snapping there ends
        // the movement instead of letting it overshoot.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }
}
