using System.Numerics;
using Perch.Core;
using Perch.UI;

namespace Peckish.UI;

/// <summary>One pooled icon of a reward burst: its burst's settings, its wait, its time along the flight and its ends.</summary>
/// <remarks>Driven by <see cref="RewardUI"/>; the item's object carries an image and a rectangle too.</remarks>
public sealed class RewardItemUI : Component
{
    private RectTransform? _rectangle;
    private Image? _image;
    private float _t;

    /// <summary>The item's own rectangle, looked up once.</summary>
    public RectTransform Rectangle => _rectangle.IsAlive() ? _rectangle : _rectangle = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The item's own image, looked up once.</summary>
    public Image Image => _image.IsAlive() ? _image : _image = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();

    /// <summary>True while the item belongs to a running burst.</summary>
    public bool Active { get; set; }

    /// <summary>The settings of its burst.</summary>
    public RewardItemSettings? Settings { get; set; }

    /// <summary>Time fraction of the flight, kept within 0..1.</summary>
    public float T
    {
        get => _t;
        set => _t = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Seconds of game time left before the flight starts.</summary>
    public float Delay { get; set; }

    /// <summary>The item's random offset from the start point (z is 0).</summary>
    public Vector3 StartOffset { get; set; }

    /// <summary>Where the burst starts.</summary>
    public RectTransform? Start { get; set; }

    /// <summary>Where the item flies to.</summary>
    public RectTransform? Target { get; set; }
}
