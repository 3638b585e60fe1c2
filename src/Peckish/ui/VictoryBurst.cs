using Peckish.Framework;
using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// The reward burst of a won level: stars spring from the middle of the victory panel and fly into its star
/// counter, more of them for more stars earned.
/// </summary>
/// <remarks>
/// Place it after <see cref="VictoryStars"/> on the same object, so the stars of this victory are known when the
/// burst starts. The icon is the counter's own star picture. Main thread only.
/// </remarks>
public sealed class VictoryBurst : GameEventsListener
{
    /// <summary>How the items look and move.</summary>
    [Designer]
    private RewardItemSettings _settings = new();

    /// <summary>Where the burst starts (the middle of the panel).</summary>
    [Designer]
    private RectTransform? _start = null;

    /// <summary>Where the items fly to (the counter's star).</summary>
    [Designer]
    private RectTransform? _target = null;

    /// <summary>The picture every item shows (may be empty: the item template's own look).</summary>
    [Designer]
    private ShapeSprite? _icon = null;

    /// <summary>The stars of the victory, which set the size of the burst.</summary>
    [Designer]
    private VictoryStars? _stars = null;

    /// <summary>Items per star earned.</summary>
    [Designer]
    private int _itemsPerStar = 5;

    /// <summary>Items of the last burst started.</summary>
    public int LastCount { get; private set; }

    /// <inheritdoc />
    protected override void GameVictoryEvent()
    {
        RewardUI? layer = ServiceSlots.UI?.Reward;
        if (!layer.IsAlive() || !_start.IsAlive() || !_target.IsAlive())
        {
            Log.Error("UI: " + Name + " (VictoryBurst) needs the reward layer, a start and a target.");
            return;
        }

        if (_icon.IsAlive() && _icon.Sprite is not null)
        {
            _settings.Icon = _icon.Sprite;
        }

        int stars = _stars.IsAlive() ? Math.Max(1, _stars.LastStars) : 1;
        LastCount = stars * Math.Max(0, _itemsPerStar);
        layer.Spawn(_settings, _start, _target, LastCount);
    }
}
