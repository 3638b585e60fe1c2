using Perch.Core;
using Perch.Input;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when the pointer goes down and comes up on it. It tints its
/// target graphic while pressed or not interactable.
/// </summary>
/// <remarks>
/// The click needs an element that catches the pointer (an image) on the button's object or a child.
/// Derived buttons extend <see cref="OnPointerClick"/> (for example to hold the click back) and the disable
/// handler <see cref="OnDisable"/>; the base pointer-click handling applies the usual conditions.
/// </remarks>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>False makes the button ignore the pointer and show the disabled tint.</summary>
    [Designer]
    private bool interactable = true;

    /// <summary>The graphic tinted by state (empty: the graphic on the button's object).</summary>
    [Designer]
    private Graphic? targetGraphic;

    /// <summary>Tint while pressed.</summary>
    [Designer]
    private Color pressedTint = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    [Designer]
    private Color disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Raised on a click of the primary button while the button is active, enabled and interactable.</summary>
    public event Action? OnClick;

    /// <summary>False makes the button ignore the pointer and show the disabled tint.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                IsPressed = false;
            }

            UpdateTint();
        }
    }

    /// <summary>The graphic tinted by state.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set => targetGraphic = value;
    }

    /// <summary>True while a pointer that went down on the button is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>
    /// Clicks the button without a pointer (a key or a gamepad button): raises <see cref="OnClick"/> under the
    /// same conditions as a pointer click; true when it was raised.
    /// </summary>
    public bool Press()
    {
        if (!IsActiveAndEnabled || !interactable)
        {
            return false;
        }

        OnClick?.Invoke();
        return true;
    }

    /// <summary>
    /// Handles a pointer click: when the button is active and enabled, interactable, and the click came from
    /// the primary button, it raises <see cref="OnClick"/>.
    /// </summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || !interactable)
        {
            return;
        }

        OnClick?.Invoke();
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == MouseButton.Left && IsActiveAndEnabled && interactable)
        {
            IsPressed = true;
            UpdateTint();
        }
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == MouseButton.Left)
        {
            IsPressed = false;
            UpdateTint();
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        if (targetGraphic is null)
        {
            targetGraphic = GetComponent<Graphic>();
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UpdateTint();

    /// <summary>Called when the button stops being enabled: a press in progress is dropped and the tint reset.</summary>
    protected internal override void OnDisable()
    {
        IsPressed = false;
        if (targetGraphic is not null)
        {
            targetGraphic.StateTint = Color.White;
        }
    }

    private void UpdateTint()
    {
        if (targetGraphic is null)
        {
            return;
        }

        targetGraphic.StateTint = !interactable ? disabledTint : IsPressed ? pressedTint : Color.White;
    }
}
