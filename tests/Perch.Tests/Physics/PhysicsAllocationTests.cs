/*
 * Guards the rule that a settled physics world allocates no managed memory while stepping. Each
 * test builds a scene, runs it until pools and contacts have grown to size, then compares the
 * thread's allocated byte count before and after a further run. The step index carries on from
 * warm-up into the measured run, so the motion has no jump that could make new work. The per-frame
 * helpers are part of what is measured and must not allocate either.
 */
using System.Numerics;
using Perch.Physics;

namespace Perch.Tests.Physics;

/// <summary>
/// xUnit runs the tests of one collection one after another, not in parallel with each other.
/// </summary>
[Collection(SteadyAllocationCollection.NAME)]
public sealed class PhysicsAllocationTests
{
    [Fact]
    public void Steady_Steps_With_Triggers_Drives_Forces_And_Rays_Allocate_Nothing()
    {
        using var t = new PhysicsTestWorld();
        var dynamics = new List<PhysicsBody>();
        for (int i = 0; i < 40; i++)
        {
            // Integer division stacks the balls in five rows of eight: ball 39 is in column 7, row
            // 4, at x = 4.5, y = 4.5.
            dynamics.Add(t.Sphere(BodyKind.Dynamic, new Vector3(i % 8 * 1.5f - 6f, 0.5f + i / 8, 0f)));
        }

        var walkers = new List<PhysicsBody>();
        for (int i = 0; i < 6; i++)
        {
            PhysicsBody walker = t.World.CreateBody(BodyKind.Dynamic, new Vector3(i * 2f - 6f, 1f, 5f));
            walker.AddShape(ShapeGeometry.Capsule(0.4f, 2f));
            // The trigger sphere is on the walker's own body, 1 m ahead of the capsule, so it
            // travels with every drive.
            walker.AddShape(ShapeGeometry.Sphere(1f), isTrigger: true, localPosition: new Vector3(0f, 0f, 1f));
            walker.Constraints = RigidbodyConstraints.OnlyYaw;
            walkers.Add(walker);
        }

        PhysicsBody platform = t.Box(BodyKind.Kinematic, new Vector3(0f, 0.5f, -5f), size: 2f, trigger: true);
        for (int i = 0; i < 10; i++)
        {
            // Zones 2 m wide at 2 m spacing cover x from -10 to 10 without gaps, right where the
            // balls are.
            t.Box(BodyKind.Static, new Vector3(i * 2f - 9f, 1f, 0f), size: 2f, trigger: true);
        }

        int events = 0;
        // Drives and forces go in before the step that uses them, and the trigger events are read
        // after it. The local function is called directly, so no delegate is created per frame.
        void Frame(int i)
        {
            foreach (PhysicsBody walker in walkers)
            {
                walker.MoveTo(walker.Position + new Vector3(MathF.Sin(i * 0.05f) * 0.05f, 0f, 0f), walker.Rotation);
            }

            platform.MoveTo(new Vector3(MathF.Cos(i * 0.02f) * 5f, 0.5f, -5f), Quaternion.Identity);
            // The kick and the push go to different balls and move on by one each frame: at i = 35
            // they are balls 35 and 2.
            dynamics[i % dynamics.Count].AddImpulse(Vector3.UnitY);
            dynamics[(i + 7) % dynamics.Count].AddForceForNextStep(Vector3.UnitX * 10f);
            t.World.Step(PhysicsTestWorld.DT);
            events += t.World.TriggerEvents.Length;
            t.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, 1, out _);
        }

        // Balls kicked every step keep making new contacts for a while; the library's pools (and our trigger
        // sets) grow to the scene's size during this warm-up and then stay put.
        for (int i = 0; i < 1000; i++)
        {
            Frame(i);
        }

        // Everything from here to the second reading counts, so keep string building, LINQ and
        // asserts out of that stretch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1000; i < 1300; i++)
        {
            Frame(i);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this check the test could pass on a scene whose triggers never fire.
        Assert.True(events > 0, "the scene produced no trigger events");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Steady_Steps_With_Sleeping_Balls_Under_Standing_And_Moving_Triggers_Allocate_Nothing()
    {
        using var t = new PhysicsTestWorld();
        var balls = new List<PhysicsBody>();
        for (int i = 0; i < 100; i++)
        {
            // A 10 by 10 grid with 0.5 m between neighbours, each ball starting at its resting
            // height so that it can fall asleep soon.
            balls.Add(t.Sphere(BodyKind.Dynamic, new Vector3(i % 10 * 1.5f - 7f, 0.5f, i / 10 * 1.5f - 7f), layer: 3));
        }

        var walkers = new List<PhysicsBody>();
        for (int i = 0; i < 5; i++)
        {
            PhysicsBody walker = t.World.CreateBody(BodyKind.Dynamic, new Vector3(i * 6f - 12f, 1f, 14f));
            walker.AddShape(ShapeGeometry.Capsule(0.4f, 2f), layer: 2);
            walker.Constraints = RigidbodyConstraints.OnlyYaw;
            walkers.Add(walker);
        }

        var movers = new List<PhysicsBody>();
        for (int i = 0; i < 20; i++)
        {
            // With five zones to a row, alternating by index gives a checkerboard of standing and
            // moving triggers.
            BodyKind kind = i % 2 == 0 ? BodyKind.Static : BodyKind.Kinematic;
            PhysicsBody zone = t.Box(kind, new Vector3(i % 5 * 3.5f - 7f, 1f, i / 5 * 3.5f - 7f), size: 2f, layer: 4, trigger: true);
            if (kind == BodyKind.Kinematic)
            {
                movers.Add(zone);
            }
        }

        int events = 0;
        void Frame(int step)
        {
            float time = step * PhysicsTestWorld.DT;
            for (int i = 0; i < walkers.Count; i++)
            {
                // Moving at 2 m/s while the heading turns 1 rad/s gives a circle of about 2 m
                // radius; adding i starts each walker at a different heading.
                var walk = new Vector3(MathF.Cos(time + i), 0f, MathF.Sin(time + i)) * (2f * PhysicsTestWorld.DT);
                walkers[i].MoveTo(walkers[i].Position + walk, walkers[i].Rotation);
            }

            // All moving zones share one sweep of 1 m/s, a circle of about 1 m radius, so they
            // keep passing over balls near their edges.
            var sweep = new Vector3(MathF.Cos(time), 0f, MathF.Sin(time)) * PhysicsTestWorld.DT;
            foreach (PhysicsBody zone in movers)
            {
                zone.MoveTo(zone.Position + sweep, Quaternion.Identity);
            }

            t.World.Step(PhysicsTestWorld.DT);
            events += t.World.TriggerEvents.Length;
        }

        // The balls settle and fall asleep; after that every step is like the one before.
        for (int i = 0; i < 600; i++)
        {
            Frame(i);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 600; i < 1600; i++)
        {
            Frame(i);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(events > 0, "the scene produced no trigger events");
        // Proves that the measured steps included sleeping bodies, the case this test is about.
        Assert.Contains(balls, b => b.IsSleeping);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Walkers_Through_A_Crowd_In_Rows_Allocate_Nothing()
    {
        using var t = new PhysicsTestWorld();

        // Twenty rows of thirty boxes laid out as the stress park lays its food, and held where they lie as food
        // is: far more touching pairs than a new world has room for, which the walkers keep breaking and making.
        var crowd = new List<PhysicsBody>();
        for (int i = 0; i < 600; i++)
        {
            // Boxes 0.5 m wide leave gaps of 0.1 m along x and 0.35 m along z, so a walker 0.8 m
            // wide cannot pass between them without contact.
            PhysicsBody box = t.Box(BodyKind.Dynamic, new Vector3(i % 30 * 0.6f - 9f, 0.25f, i / 30 * 0.85f - 8.5f), size: 0.5f);
            box.Constraints = RigidbodyConstraints.FreezeRotation;
            crowd.Add(box);
        }

        var walkers = new List<PhysicsBody>();
        for (int i = 0; i < 12; i++)
        {
            PhysicsBody walker = t.World.CreateBody(BodyKind.Dynamic, new Vector3(i % 4 * 4f - 6f, 1f, i / 4 * 6f - 7f));
            walker.AddShape(ShapeGeometry.Capsule(0.4f, 2f));
            walker.Constraints = RigidbodyConstraints.OnlyYaw;
            walkers.Add(walker);
        }

        void Steps(int from, int count)
        {
            for (int step = from; step < from + count; step++)
            {
                float time = step * PhysicsTestWorld.DT;
                for (int i = 0; i < walkers.Count; i++)
                {
                    // The heading turns 0.7 rad/s, so a lap takes 2π / 0.7 = 8.98 s, or about 449
                    // steps; hence the 450 passed to Steps. Change the two together.
                    var walk = new Vector3(MathF.Cos(time * 0.7f + i), 0f, MathF.Sin(time * 0.7f + i)) * (3f * PhysicsTestWorld.DT);
                    walkers[i].MoveTo(walkers[i].Position + walk, walkers[i].Rotation);
                }

                t.World.Step(PhysicsTestWorld.DT);
                foreach (PhysicsBody box in crowd)
                {
                    // Clearing the sideways velocity after each step stops a pushed box from
                    // sliding on, so the crowd stays dense for the second lap. The vertical part
                    // is kept so that gravity still acts.
                    Vector3 v = box.Velocity;
                    if (v.X != 0f || v.Z != 0f)
                    {
                        box.Velocity = new Vector3(0f, v.Y, 0f);
                    }
                }
            }
        }

        // One lap of every walker's circle; the measured lap goes through the crowd again.
        Steps(0, 450);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(450, 450);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
