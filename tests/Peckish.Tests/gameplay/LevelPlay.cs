using System.Numerics;
using Peckish.Autoplay;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Input;
using Perch.Physics;

namespace Peckish.Tests.Gameplay;

/// <summary>
/// One level played headless through the real input path (held keys, touch drags) with a few readings a
/// scenario needs: the player, the foods and rivals, and the pecks and hits counted from the log.
/// </summary>
internal sealed class LevelPlay : IDisposable
{
    // Low on the 540 × 960 headless screen (y counts up from the bottom), inside the joystick's area.
    private static readonly Vector2 s_dragStart = new(270f, 200f);

    private readonly GameHarness _harness = new();

    public LevelPlay(int level)
    {
        _harness.Start(3 + level);
        _harness.TickUntil(() => Engine.FindFirst<PlayerController>() is not null && !_harness.IsFaderUp());
        Player = Engine.FindFirst<PlayerController>()!;
        Watch = new NeckStallDetector(Engine, 1.0 / 60.0);
    }

    /// <summary>Watches every neck from the level's start for food or rivals left in reach unstruck.</summary>
    public NeckStallDetector Watch { get; }

    public Engine Engine => _harness.Engine;

    public ScriptedInput Input => _harness.Input;

    public PlayerController Player { get; }

    public MemoryLogSink Log => _harness.Log;

    /// <summary>Accepted pecks so far, on any food.</summary>
    public int Pecks => Log.Lines.Count(l => l == Food.PECK_LOG_LINE);

    private event EventHandler? _frameEnded;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _harness.Tick();
            Watch.Watch();
            _frameEnded?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>The food that starts closest to <paramref name="point"/>.</summary>
    public Food FoodNear(Vector3 point)
    {
        var foods = new List<Food>();
        Engine.FindAll(foods);
        return foods.OrderBy(f => Vector3.Distance(f.Transform.Position, point)).First();
    }

    public T Find<T>()
        where T : Component => Engine.FindFirst<T>()!;

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames, then lets go.</summary>
    public void HoldKey(Key key, int frames)
    {
        Input.SetKey(key, true);
        Tick(frames);
        Input.SetKey(key, false);
    }

    /// <summary>Presses on the lower screen, drags <paramref name="offset"/> pixels and holds for <paramref name="frames"/> frames, then lifts.</summary>
    public void Drag(Vector2 offset, int frames)
    {
        Input.HoldTouch(0, s_dragStart);
        Tick();
        for (int i = 1; i <= 5; i++)
        {
            Input.HoldTouch(0, s_dragStart + (offset * (i / 5f)));
            Tick();
        }

        Tick(Math.Max(0, frames - 6));
        Input.ReleaseTouch(0);
    }

    /// <summary>Runs frames while <paramref name="keepGoing"/> holds, at most <paramref name="maxFrames"/>; the frames run.</summary>
    public int TickWhile(Func<bool> keepGoing, int maxFrames)
    {
        int frames = 0;
        while (frames < maxFrames && keepGoing())
        {
            Tick();
            frames++;
        }

        return frames;
    }

    /// <summary>
    /// True while <paramref name="food"/>'s box overlaps the player's head trigger: the beak is on it, whatever
    /// the neck made of the contact.
    /// </summary>
    public bool IsTouching(Food food)
    {
        if (!food.IsAlive() || Player.trCh?.GetComponent<SphereCollider>() is not SphereCollider head || food.GetComponent<BoxCollider>() is not BoxCollider box)
        {
            return false;
        }

        Vector3 centre = head.Transform.TransformPoint(head.Center);
        Vector3 boxCentre = food.Transform.TransformPoint(box.Center);
        Vector3 half = box.Size * 0.5f * food.Transform.LocalScale;
        Vector3 closest = Vector3.Clamp(centre, boxCentre - half, boxCentre + half);
        return Vector3.Distance(centre, closest) <= head.Radius;
    }

    /// <summary>Runs <paramref name="run"/> frame by frame and tells whether the beak touched <paramref name="food"/> meanwhile.</summary>
    public bool WhileTouching(Food food, Action run)
    {
        bool touched = false;
        void Watch(object? sender, EventArgs e) => touched |= IsTouching(food);
        _frameEnded += Watch;
        try
        {
            run();
        }
        finally
        {
            _frameEnded -= Watch;
        }

        return touched;
    }

    /// <summary>Steers with the arrow keys towards <paramref name="food"/> until the beak is on it; lets go then.</summary>
    public bool WalkUntilTouching(Food food, int maxFrames) =>
        SteerTowards(food.SceneObject, () => IsTouching(food), maxFrames);

    /// <summary>Steers with the arrow keys towards <paramref name="other"/> until within <paramref name="distance"/>; lets go then.</summary>
    public bool WalkUntilNear(SceneObject other, float distance, int maxFrames) =>
        SteerTowards(other, () => Flat(other.Transform.Position - Player.Transform.Position).Length() <= distance, maxFrames);

    /// <summary>Moves every food within <paramref name="radius"/> of <paramref name="point"/> to a far corner of the park.</summary>
    public void ClearFoodFrom(Vector3 point, float radius)
    {
        var foods = new List<Food>();
        Engine.FindAll(foods);
        foreach (Food f in foods.Where(f => Flat(f.Transform.Position - point).Length() < radius))
        {
            f.Transform.Position = new Vector3(-4f, f.Transform.Position.Y, -7.5f);
        }
    }

    public void Dispose() => _harness.Dispose();

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private bool SteerTowards(SceneObject goal, Func<bool> arrived, int maxFrames)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (arrived())
            {
                Input.ReleaseAll();
                return true;
            }

            (bool up, bool down, bool left, bool right) = AutoplaySteering.KeysFor(Flat(goal.Transform.Position - Player.Transform.Position));
            Input.SetKey(Key.Up, up);
            Input.SetKey(Key.Down, down);
            Input.SetKey(Key.Left, left);
            Input.SetKey(Key.Right, right);
            Tick();
        }

        Input.ReleaseAll();
        return arrived();
    }
}
