using System.Numerics;
using Perch.Core;
using Perch.Input;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle that spans that fraction of the
/// slider (a health bar), and optionally set by dragging when interactable.
/// </summary>
/// <remarks>
/// The fill rectangle's anchors are set from the value (stretched over the filled part), so its size delta
/// should be zero to fill exactly; the handle, if any, is anchored at the value. Dragging needs an element
/// that catches the pointer on the slider's object or a child.
/// </remarks>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>Lowest value.</summary>
    [Designer]
    private float minValue;

    /// <summary>Highest value.</summary>
    [Designer]
    private float maxValue = 1f;

    /// <summary>The value, between the minimum and the maximum.</summary>
    [Designer]
    private float value;

    /// <summary>Round the value to whole numbers.</summary>
    [Designer]
    private bool wholeNumbers;

    /// <summary>The rectangle that shows the filled part (a child of the slider).</summary>
    [Designer]
    private RectTransform? fillRect;

    /// <summary>A rectangle placed at the value (may be empty).</summary>
    [Designer]
    private RectTransform? handleRect;

    /// <summary>Which way the fill grows.</summary>
    [Designer]
    private SliderDirection direction;

    /// <summary>True to let the pointer set the value.</summary>
    [Designer]
    private bool interactable;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>Lowest value.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            SetValue(this.value, notify: true);
        }
    }

    /// <summary>Highest value.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            SetValue(this.value, notify: true);
        }
    }

    /// <summary>The value, clamped between <see cref="MinValue"/> and <see cref="MaxValue"/>.</summary>
    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True to round the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            SetValue(this.value, notify: true);
        }
    }

    /// <summary>The rectangle that shows the filled part.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>A rectangle placed at the value.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Which way the fill grows.</summary>
    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>True to let the pointer set the value.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, notify: false);

    /// <inheritdoc />
    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    /// <inheritdoc />
    protected internal override void OnEnable() => SetValue(value, notify: false);

    private void SetFromPointer(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        RectTransform? rect = GetComponent<RectTransform>();
        if (!interactable || eventData.Button != MouseButton.Left || rect is null
            || !rect.TryScreenToLocalPoint(eventData.Position, out Vector2 local))
        {
            return;
        }

        UIRect r = rect.Rect;
        float t = direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / MathF.Max(r.Width, 1e-6f),
            SliderDirection.RightToLeft => 1f - (local.X - r.X) / MathF.Max(r.Width, 1e-6f),
            SliderDirection.BottomToTop => (local.Y - r.Y) / MathF.Max(r.Height, 1e-6f),
            _ => 1f - (local.Y - r.Y) / MathF.Max(r.Height, 1e-6f),
        };
        NormalizedValue = t;
    }

    private void SetValue(float newValue, bool notify)
    {
        float low = MathF.Min(minValue, maxValue);
        float high = MathF.Max(minValue, maxValue);
        float clamped = Math.Clamp(newValue, low, high);
        if (wholeNumbers)
        {
            clamped = MathF.Round(clamped);
        }

        bool isChanged = clamped != value;
        value = clamped;
        UpdateVisuals();
        if (isChanged && notify)
        {
            OnValueChanged?.Invoke(clamped);
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect is not null)
        {
            switch (direction)
            {
                case SliderDirection.LeftToRight:
                    fillRect.SetAnchors(Vector2.Zero, new Vector2(n, 1f));
                    break;
                case SliderDirection.RightToLeft:
                    fillRect.SetAnchors(new Vector2(1f - n, 0f), Vector2.One);
                    break;
                case SliderDirection.BottomToTop:
                    fillRect.SetAnchors(Vector2.Zero, new Vector2(1f, n));
                    break;
                default:
                    fillRect.SetAnchors(new Vector2(0f, 1f - n), Vector2.One);
                    break;
            }
        }

        if (handleRect is not null)
        {
            bool isHorizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
            float at = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom ? 1f - n : n;
            if (isHorizontal)
            {
                handleRect.SetAnchors(new Vector2(at, 0f), new Vector2(at, 1f));
            }
            else
            {
                handleRect.SetAnchors(new Vector2(0f, at), new Vector2(1f, at));
            }
        }
    }
}
