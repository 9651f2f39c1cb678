using Blokari.Engine.Input;

namespace Blokari.Engine.UI;

public enum Transition { None, ColorTint }

/// <summary>The tints of a selectable's target graphic in each state.</summary>
public readonly record struct ColorBlock(Color normalColor, Color pressedColor, Color disabledColor, float colorMultiplier = 1f)
{
    public static readonly ColorBlock defaultColorBlock = new(Color.white, new Color(0.784f, 0.784f, 0.784f), new Color(0.784f, 0.784f, 0.784f, 0.5f));
}

/// <summary>
/// Base of the widgets a pointer operates: an interactable flag (also switched off by canvas groups
/// above), a pressed state, and a colour-tint transition on its target graphic.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _pressed;
    private Color _appliedTint = Color.white;

    public bool interactable { get => _interactable; set { _interactable = value; RefreshTint(); } }
    public Transition transition { get; set; } = Transition.ColorTint;
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by the transition; the graphic on the same object unless set.</summary>
    public Graphic? targetGraphic { get; set; }

    protected bool isPointerDown => _pressed;

    /// <summary>True when this and every canvas group above allow interaction.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.Combined(transform).interactable;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        RefreshTint();
    }

    protected override void OnEnable() => RefreshTint();

    protected override void OnDisable()
    {
        _pressed = false;
        if (targetGraphic is not null) targetGraphic.TransitionTint = Color.white;
        _appliedTint = Color.white;
    }

    // Canvas groups above may change without telling us; look once a frame.
    protected internal override void LateUpdate() => RefreshTint();

    private void RefreshTint()
    {
        if (IsDestroyed) return;
        // The graphic may be added after the widget, so look it up until one is there.
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic is null) return;
        var tint = Color.white;
        if (transition == Transition.ColorTint)
        {
            var c = colors;
            tint = !IsInteractable() ? c.disabledColor : _pressed ? c.pressedColor : c.normalColor;
            tint = new Color(tint.r * c.colorMultiplier, tint.g * c.colorMultiplier, tint.b * c.colorMultiplier, tint.a * c.colorMultiplier);
        }
        if (tint == _appliedTint) return;
        _appliedTint = tint;
        targetGraphic.TransitionTint = tint;
    }
}
