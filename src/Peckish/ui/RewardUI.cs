using System.Numerics;
using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// The reward layer of the UI canvas: bursts of icons that appear around a start point, each wait a short random
/// time, then fly to a target along a designer-shaped path while their size follows a second curve, and vanish
/// on arrival. The items are pooled: made once from a template and reused.
/// </summary>
/// <remarks>
/// The layer's object is part of the UI scene; the screens' reset leaves its active state alone. Nothing here
/// starts a burst: screens call <see cref="Spawn"/>. Disabling the layer stops every running burst. A burst that
/// fits the pool allocates nothing. Main thread only.
/// </remarks>
public sealed class RewardUI : Component
{
    /// <summary>The item template: an object with <see cref="RewardItemUI"/>, an image and a rectangle.</summary>
    [Designer]
    private SceneObject? _originalObject = null;

    /// <summary>Create the pool's first items at creation, so a burst costs nothing at play time.</summary>
    [Designer]
    private bool _prewarm = false;

    /// <summary>Number of items made when <see cref="_prewarm"/> is set.</summary>
    [Designer]
    private int _prewarmCount = 50;

    private List<RewardItemUI> _items = new();

    // A random stream of its own, so that how a burst looks never changes what happens in play.
    private SeededRandom? _random;

    /// <summary>The pool, in creation order; it only grows.</summary>
    public IReadOnlyList<RewardItemUI> Items => _items;

    /// <summary>Items of running bursts (waiting or flying).</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _items.Count; i++)
            {
                if (_items[i].Active)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Starts <paramref name="count"/> items flying from <paramref name="start"/> to <paramref name="target"/>.</summary>
    /// <remarks>Idle pool items are used first, in pool order; only the shortfall is created. A count of 0 or less starts nothing.</remarks>
    public void Spawn(RewardItemSettings settings, RectTransform start, RectTransform target, int count)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(target);
        if (!(settings.Duration > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(settings), settings.Duration, "A reward flight needs a positive duration.");
        }

        int started = 0;
        for (int i = 0; i < _items.Count && started < count; i++)
        {
            if (!_items[i].Active)
            {
                InitItem(_items[i], settings, start, target);
                started++;
            }
        }

        for (; started < count; started++)
        {
            RewardItemUI? item = CreateItem();
            if (item is null)
            {
                return;
            }

            InitItem(item, settings, start, target);
            _items.Add(item);
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _items = new List<RewardItemUI>();
        _random = new SeededRandom(Engine.Random.Seed);
        if (_originalObject.IsAlive())
        {
            _originalObject.SetActive(false);
        }

        if (!_prewarm)
        {
            return;
        }

        for (int i = 0; i < _prewarmCount; i++)
        {
            RewardItemUI? item = CreateItem();
            if (item is null)
            {
                return;
            }

            _items.Add(item);
        }
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _items.Count; i++)
        {
            RewardItemUI item = _items[i];
            if (item.Active)
            {
                Advance(item, dt);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        for (int i = 0; i < _items.Count; i++)
        {
            DisableItem(_items[i]);
        }
    }

    private static void Advance(RewardItemUI item, float dt)
    {
        if (item.Delay > 0f)
        {
            item.Delay -= dt;
            return;
        }

        RewardItemSettings settings = item.Settings!;
        item.Image.Enabled = true;
        item.T = item.T + dt / settings.Duration;
        if (item.Start.IsAlive() && item.Target.IsAlive())
        {
            // Both ends are read every frame, so an item follows a start or target that moves.
            Vector3 from = item.Start.Transform.Position + item.StartOffset;
            Vector3 to = item.Target.Transform.Position;
            item.Transform.Position = Vector3.Lerp(from, to, Math.Clamp(settings.MoveCurve.Evaluate(item.T), 0f, 1f));
        }

        item.Transform.LocalScale = Vector3.One * settings.ScaleCurve.Evaluate(item.T);
        if (item.T >= 1f)
        {
            DisableItem(item);
        }
    }

    private RewardItemUI? CreateItem()
    {
        if (!_originalObject.IsAlive())
        {
            Log.Error("UI: " + Name + " (RewardUI) has no item template; the burst is not shown.");
            return null;
        }

        SceneObject instance = Engine.Instantiate(_originalObject, Transform);
        instance.SetActive(true);
        RewardItemUI? item = instance.GetComponent<RewardItemUI>();
        if (item is null)
        {
            Log.Error("UI: the item template of " + Name + " (RewardUI) has no RewardItemUI.");
            instance.Destroy();
            return null;
        }

        item.Active = false;
        item.Image.Enabled = false;
        return item;
    }

    private void InitItem(RewardItemUI item, RewardItemSettings settings, RectTransform start, RectTransform target)
    {
        item.Start = start;
        item.Target = target;
        item.Settings = settings;
        if (settings.Icon is not null)
        {
            item.Image.Sprite = settings.Icon;
            item.Rectangle.Size = new Vector2(settings.Icon.Width, settings.Icon.Height);
        }

        SeededRandom random = _random ??= new SeededRandom(Engine.Random.Seed);
        float r1 = random.Value;
        float r2 = random.Value;
        item.StartOffset = new Vector3(
            r1 * settings.SpawnArea.X * 2f - settings.SpawnArea.X,
            r2 * settings.SpawnArea.Y * 2f - settings.SpawnArea.Y,
            0f);
        item.Delay = settings.Delay * random.Value;
        item.Active = true;
        item.T = 0f;
    }

    private static void DisableItem(RewardItemUI item)
    {
        item.Active = false;
        item.Image.Enabled = false;
    }
}
