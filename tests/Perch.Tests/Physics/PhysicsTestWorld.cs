/*
 * Wraps a PhysicsWorld for tests that need no engine, with an optional ground and one-shape bodies
 * made by Box and Sphere. Time moves only through Steps or StepAndDescribe, always by DT. The test
 * owns the wrapper, and disposing it disposes the world.
 */
using System.Numerics;
using Perch.Physics;

namespace Perch.Tests.Physics;

/// <summary>A world with a static 40 x 1 x 40 ground whose top face is at y = 0.</summary>
internal sealed class PhysicsTestWorld : IDisposable
{
    /// <summary>
    /// Positions per step in the tests are worked out from this value, so changing it changes their
    /// speeds.
    /// </summary>
    public const float DT = 0.02f;

    public PhysicsTestWorld(bool withGround = true)
    {
        World = new PhysicsWorld();
        if (withGround)
        {
            Ground = World.CreateBody(BodyKind.Static, new Vector3(0f, -0.5f, 0f));
            GroundShape = Ground.AddShape(ShapeGeometry.Box(new Vector3(40f, 1f, 40f)));
        }
    }

    public PhysicsWorld World { get; }

    public PhysicsBody? Ground { get; }

    public PhysicsShape? GroundShape { get; }

    /// <summary>
    /// The position is the centre, so a box of size s rests on the ground at y = s / 2.
    /// </summary>
    public PhysicsBody Box(BodyKind kind, Vector3 position, float size = 1f, int layer = 0, bool trigger = false)
    {
        PhysicsBody body = World.CreateBody(kind, position);
        body.AddShape(ShapeGeometry.Box(new Vector3(size)), trigger, layer);
        return body;
    }

    public PhysicsBody Sphere(BodyKind kind, Vector3 position, float radius = 0.5f, int layer = 0, bool trigger = false)
    {
        PhysicsBody body = World.CreateBody(kind, position);
        body.AddShape(ShapeGeometry.Sphere(radius), trigger, layer);
        return body;
    }

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            World.Step(DT);
        }
    }

    /// <summary>Steps once and returns the events as "Enter A>B" lines (trigger owner, other owner names).</summary>
    public string StepAndDescribe()
    {
        World.Step(DT);
        var lines = new List<string>();
        // TriggerEvents is read straight after the step it describes. The names come from each
        // shape's Owner, which a test sets to get readable lines.
        foreach (TriggerEvent e in World.TriggerEvents)
        {
            lines.Add($"{e.Phase} {e.Trigger.Owner}>{e.Other.Owner}");
        }

        return string.Join(", ", lines);
    }

    public void Dispose() => World.Dispose();
}
