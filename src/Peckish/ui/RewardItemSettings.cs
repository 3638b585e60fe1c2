using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Perch.Animation;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>The look of one reward burst: the icon, where items start, their path and size over the flight, and timing.</summary>
/// <remarks>Held by whatever starts the burst; the items keep a reference to it while they fly.</remarks>
[SuppressMessage("Naming", "PK0002:Designer fields are camelCase", Justification = "The UI scene writes these settings by their PascalCase names.")]
public sealed class RewardItemSettings
{
    /// <summary>The picture of every item; it also gives the item's size in pixels.</summary>
    public Sprite? Icon;

    /// <summary>Half-width and half-height, in canvas units, of the rectangle around the start point where items appear.</summary>
    [Designer]
    public Vector2 SpawnArea;

    /// <summary>Progress along the path (0 start, 1 target) over the item's time fraction.</summary>
    [Designer]
    public AnimationCurve MoveCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Uniform scale over the item's time fraction.</summary>
    [Designer]
    public AnimationCurve ScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    /// <summary>Upper bound, in seconds, of each item's random wait before it flies.</summary>
    [Designer]
    public float Delay;

    /// <summary>Flight time of each item in seconds; must be positive.</summary>
    [Designer]
    public float Duration = 1f;
}
