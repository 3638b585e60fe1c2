/*
 * Checks which trigger events the physics world reports after each step, and that triggers never
 * affect motion. Most tests name shapes through Owner, change something between steps, and compare
 * the text of StepAndDescribe, where an empty string means no events. An overlap is expected to
 * give one Enter, then Stay on each step, then one Leave, even when the cause is a layer change or
 * a removed shape. Depart, Fall and Tumble hold the scenarios that several cases share.
 */
using System.Numerics;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void Ball_Falling_Through_A_Trigger_Enters_Once_Stays_Every_Step_Leaves_Once()
    {
        // Without ground the ball falls right through: the zone spans y -1 to 1, so with a radius
        // of 0.25 it touches from a centre height of 1.25 down to -1.25.
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody zone = t.Box(BodyKind.Static, Vector3.Zero, size: 2f, trigger: true);
        zone.GetShape(0).Owner = "zone";
        PhysicsBody ball = t.Sphere(BodyKind.Dynamic, new Vector3(0f, 3f, 0f), radius: 0.25f);
        ball.GetShape(0).Owner = "ball";

        var phases = new List<TriggerPhase>();
        for (int i = 0; i < 200; i++)
        {
            t.World.Step(PhysicsTestWorld.DT);
            foreach (TriggerEvent e in t.World.TriggerEvents)
            {
                Assert.Same(zone.GetShape(0), e.Trigger);
                Assert.Same(ball.GetShape(0), e.Other);
                phases.Add(e.Phase);
            }
        }

        Assert.Equal(TriggerPhase.Enter, phases[0]);
        Assert.Equal(TriggerPhase.Leave, phases[^1]);
        // Assert.All passes on an empty list, so this makes sure there are Stay events in the
        // middle to check.
        Assert.True(phases.Count > 5);
        Assert.All(phases.GetRange(1, phases.Count - 2), p => Assert.Equal(TriggerPhase.Stay, p));
    }

    [Fact]
    public void Trigger_Never_Pushes_The_Trajectory_Is_The_Same_Without_It()
    {
        float[] with = Fall(withTrigger: true);
        float[] without = Fall(withTrigger: false);

        // The heights are compared exactly, with no tolerance, so even a tiny push from the
        // trigger would fail the test.
        Assert.Equal(without, with);
    }

    [Fact]
    public void Kinematic_Trigger_Moved_By_Code_Reports_A_Sleeping_Body_Without_Waking_Or_Pushing_It()
    {
        using var t = new PhysicsTestWorld();
        t.GroundShape!.Layer = 5;
        // The sweeper is on layer 1 and slides along at ground level, so switching off its pair
        // with the ground's layer leaves the sleeper as the only thing it can report.
        t.World.Layers.Set(1, 5, false);
        PhysicsBody sleeper = t.Box(BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f));
        sleeper.GetShape(0).Owner = "sleeper";
        t.Steps(300);
        Assert.True(sleeper.IsSleeping);
        Vector3 rest = sleeper.Position;
        PhysicsBody sweeper = t.Box(BodyKind.Kinematic, new Vector3(-3f, 0.5f, 0f), size: 1f, layer: 1, trigger: true);
        sweeper.GetShape(0).Owner = "sweeper";

        var trace = new List<string>();
        for (int i = 1; i <= 60; i++)
        {
            // Moves from x = -2.9 to x = 3 in steps of 0.1, passing right over the sleeper at x =
            // 0.
            sweeper.MoveTo(new Vector3(-3f + i * 0.1f, 0.5f, 0f), Quaternion.Identity);
            string line = t.StepAndDescribe();
            // Keeps a line only when it differs from the last one kept, which folds the run of
            // Stay steps into a single entry.
            if (line.Length > 0 && (trace.Count == 0 || trace[^1] != line))
            {
                trace.Add(line);
            }
        }

        Assert.Equal(new[] { "Enter sweeper>sleeper", "Stay sweeper>sleeper", "Leave sweeper>sleeper" }, trace);
        Assert.True(Vector3.Distance(rest, sleeper.Position) < 1e-4f, $"pushed to {sleeper.Position}");
    }

    [Fact]
    public void Static_Trigger_Around_A_Body_That_Falls_Asleep_Keeps_Reporting_Stay()
    {
        using var t = new PhysicsTestWorld();
        t.Box(BodyKind.Static, new Vector3(0f, 0.5f, 0f), size: 3f, trigger: true);
        PhysicsBody box = t.Box(BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f));
        t.Steps(400);

        Assert.True(box.IsSleeping);
        // The zone also reaches into the ground, but two static bodies report nothing, so the
        // box's Stay is the single event.
        Assert.Equal(TriggerPhase.Stay, Assert.Single(t.World.TriggerEvents.ToArray()).Phase);
    }

    [Fact]
    public void Trigger_On_A_Tumbling_Body_Changes_Neither_Its_Mass_Nor_Its_Motion()
    {
        (Vector3, Quaternion)[] with = Tumble(withTrigger: true);
        (Vector3, Quaternion)[] without = Tumble(withTrigger: false);

        Assert.Equal(without, with);
    }

    public static TheoryData<string> ChangesAtRest => new()
    {
        "teleport the trigger away", "move the trigger shape away", "change the trigger layer", "turn the layer pair off",
    };

    [Theory]
    [MemberData(nameof(ChangesAtRest))]
    public void Change_While_Trigger_And_Sleeper_Rest_Is_Seen_At_The_Next_Step(string change)
    {
        using var t = new PhysicsTestWorld();
        // Switched off from the start so that the case which moves the zone to layer 3 ends the
        // pair; the zone begins on layer 2, which does collide with the sleeper's layer 0.
        t.World.Layers.Set(0, 3, false);
        PhysicsBody zone = t.Sphere(BodyKind.Static, new Vector3(0f, 0.5f, 0f), radius: 1.5f, layer: 2, trigger: true);
        PhysicsShape zoneShape = zone.GetShape(0);
        zoneShape.Owner = "zone";
        PhysicsBody sleeper = t.Box(BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f));
        sleeper.GetShape(0).Owner = "sleeper";
        t.Steps(400);
        Assert.True(sleeper.IsSleeping);
        Assert.Equal("Stay zone>sleeper", t.StepAndDescribe());

        // Moved off diagonally, just far enough that the shapes part while their boxes still overlap.
        switch (change)
        {
            // The box's nearest corner lies at x = z = 0.5, so it is 1.1 * sqrt(2), about 1.56,
            // from the new centre and outside the radius of 1.5. The bounds still overlap between
            // 0.1 and 0.5, so a check of bounds alone would miss the Leave.
            case "teleport the trigger away": zone.Teleport(new Vector3(1.6f, 0.5f, 1.6f), Quaternion.Identity); break;
            // Reaches the same place as the teleport, but through the shape's pose on a body that
            // itself stays put.
            case "move the trigger shape away": zoneShape.SetLocalPose(new Vector3(1.6f, 0f, 1.6f), Quaternion.Identity); break;
            case "change the trigger layer": zoneShape.Layer = 3; break;
            default: t.World.Layers.Set(0, 2, false); break;
        }

        Assert.Equal("Leave zone>sleeper", t.StepAndDescribe());
        // The Leave must not be repeated on the following step.
        Assert.Equal("", t.StepAndDescribe());
    }

    [Fact]
    public void Static_Trigger_Teleported_Onto_A_Sleeper_Reports_Enter_Without_Waking_It()
    {
        using var t = new PhysicsTestWorld();
        PhysicsBody zone = t.Sphere(BodyKind.Static, new Vector3(1.6f, 0.5f, 1.6f), radius: 1.5f, trigger: true);
        zone.GetShape(0).Owner = "zone";
        PhysicsBody sleeper = t.Box(BodyKind.Dynamic, new Vector3(0f, 0.5f, 0f));
        sleeper.GetShape(0).Owner = "sleeper";
        t.Steps(400);
        Assert.True(sleeper.IsSleeping);
        // Only the bounds overlap at this distance, and that must not count as being inside.
        Assert.Equal("", t.StepAndDescribe());

        zone.Teleport(new Vector3(0f, 0.5f, 0f), Quaternion.Identity);

        Assert.Equal("Enter zone>sleeper", t.StepAndDescribe());
        Assert.Equal("Stay zone>sleeper", t.StepAndDescribe());
        Assert.True(sleeper.IsSleeping);
    }

    /// <summary>
    /// Both theories below pass these to Depart, whose default branch handles "remove shape"; a new
    /// entry needs its own case there.
    /// </summary>
    public static TheoryData<string> Departures => new() { "disable body", "disable shape", "destroy body", "remove shape" };

    [Theory]
    [MemberData(nameof(Departures))]
    public void Solid_Going_Away_Inside_Gives_Exactly_One_Leave(string how)
    {
        using var t = new PhysicsTestWorld(withGround: false);
        t.Box(BodyKind.Static, Vector3.Zero, size: 4f, trigger: true).GetShape(0).Owner = "zone";
        // Kinematic, so the guest doesn't fall out of the zone by itself and still forms a
        // reporting pair with the static trigger.
        PhysicsBody guest = t.Sphere(BodyKind.Kinematic, Vector3.Zero);
        PhysicsShape guestShape = guest.GetShape(0);
        guestShape.Owner = "guest";
        Assert.Equal("Enter zone>guest", t.StepAndDescribe());

        Depart(t.World, guest, guestShape, how);

        // The Leave comes with the step after the departure, and is expected even when the body or
        // shape has already been destroyed or removed.
        Assert.Equal("Leave zone>guest", t.StepAndDescribe());
        Assert.Equal("", t.StepAndDescribe());
    }

    [Theory]
    [MemberData(nameof(Departures))]
    public void Trigger_Going_Away_Gives_Exactly_One_Leave_To_What_Was_Inside(string how)
    {
        using var t = new PhysicsTestWorld(withGround: false);
        // The roles are swapped here: the trigger is the movable one, because two static bodies
        // would give no Enter to begin with.
        PhysicsBody zone = t.Box(BodyKind.Kinematic, Vector3.Zero, size: 4f, trigger: true);
        zone.GetShape(0).Owner = "zone";
        t.Sphere(BodyKind.Static, Vector3.Zero).GetShape(0).Owner = "rock";
        Assert.Equal("Enter zone>rock", t.StepAndDescribe());

        Depart(t.World, zone, zone.GetShape(0), how);

        Assert.Equal("Leave zone>rock", t.StepAndDescribe());
        Assert.Equal("", t.StepAndDescribe());
    }

    [Fact]
    public void Reenabled_Shape_Enters_Again()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        t.Box(BodyKind.Static, Vector3.Zero, size: 4f, trigger: true).GetShape(0).Owner = "zone";
        PhysicsBody guest = t.Sphere(BodyKind.Dynamic, Vector3.Zero);
        guest.UseGravity = false;
        guest.GetShape(0).Owner = "guest";
        t.Steps(1);
        guest.IsEnabled = false;
        // This step passes with the guest disabled, which ends the old overlap. Enabling it again
        // must therefore start with Enter and not carry on with Stay.
        t.Steps(1);

        guest.IsEnabled = true;

        Assert.Equal("Enter zone>guest", t.StepAndDescribe());
        Assert.Equal("Stay zone>guest", t.StepAndDescribe());
    }

    /// <summary>
    /// The last row repeats the second with only the guest's trigger flag changed, so its silence
    /// comes from that flag and not from the kinds of body.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.Static, BodyKind.Static, false, "")]
    [InlineData(BodyKind.Static, BodyKind.Kinematic, false, "Enter zone>guest")]
    [InlineData(BodyKind.Kinematic, BodyKind.Static, false, "Enter zone>guest")]
    [InlineData(BodyKind.Static, BodyKind.Kinematic, true, "")]
    public void Only_Pairs_With_A_Movable_Body_And_Only_With_Solids_Report(BodyKind zoneKind, BodyKind guestKind, bool guestIsTrigger,
        string expected)
    {
        using var t = new PhysicsTestWorld(withGround: false);
        t.Box(zoneKind, Vector3.Zero, size: 4f, trigger: true).GetShape(0).Owner = "zone";
        t.Sphere(guestKind, Vector3.Zero, trigger: guestIsTrigger).GetShape(0).Owner = "guest";

        Assert.Equal(expected, t.StepAndDescribe());
    }

    [Fact]
    public void Trigger_On_A_Body_Ignores_That_Bodys_Own_Shapes_And_Follows_The_Body()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        PhysicsBody character = t.World.CreateBody(BodyKind.Kinematic, Vector3.Zero);
        character.AddShape(ShapeGeometry.Capsule(0.5f, 2f)).Owner = "body";
        // Centred 1 ahead with a radius of 1, this overlaps the capsule on the same body, so the
        // empty first step shows that a body's own shapes are ignored.
        character.AddShape(ShapeGeometry.Sphere(1f), isTrigger: true, localPosition: new Vector3(0f, 0f, 1f)).Owner = "reach";
        t.Sphere(BodyKind.Static, new Vector3(10f, 0f, 1.5f), radius: 0.3f).GetShape(0).Owner = "food";
        Assert.Equal("", t.StepAndDescribe());

        // Brings the reach's centre to (10, 0, 1), which is 0.5 from the food and well within the
        // combined radii of 1.3.
        character.MoveTo(new Vector3(10f, 0f, 0f), Quaternion.Identity);

        Assert.Equal("Enter reach>food", t.StepAndDescribe());
    }

    [Fact]
    public void Layers_That_Do_Not_Collide_Give_No_Trigger_Events()
    {
        using var t = new PhysicsTestWorld(withGround: false);
        t.World.Layers.Set(3, 7, false);
        t.Box(BodyKind.Static, Vector3.Zero, size: 4f, layer: 3, trigger: true).GetShape(0).Owner = "zone";
        t.Sphere(BodyKind.Kinematic, Vector3.Zero, layer: 7).GetShape(0).Owner = "ghost";
        // Same place and kind as the ghost, differing only in layer, so its Enter shows that the
        // zone works and that the layer pair alone silences the ghost.
        t.Sphere(BodyKind.Kinematic, Vector3.Zero, layer: 6).GetShape(0).Owner = "guest";

        Assert.Equal("Enter zone>guest", t.StepAndDescribe());
    }

    private static void Depart(PhysicsWorld world, PhysicsBody body, PhysicsShape shape, string how)
    {
        switch (how)
        {
            case "disable body": body.IsEnabled = false; break;
            case "disable shape": shape.IsEnabled = false; break;
            case "destroy body": world.DestroyBody(body); break;
            default: body.RemoveShape(shape); break;
        }
    }

    private static float[] Fall(bool withTrigger)
    {
        using var t = new PhysicsTestWorld();
        if (withTrigger)
        {
            // Spans y 1 to 3, right in the path of a ball that starts at y = 4.
            t.Box(BodyKind.Static, new Vector3(0f, 2f, 0f), size: 2f, trigger: true);
        }

        PhysicsBody ball = t.Sphere(BodyKind.Dynamic, new Vector3(0.1f, 4f, 0f));
        var heights = new float[120];
        // Samples every step, so a deviation shows even if both runs come to rest at the same
        // height.
        for (int i = 0; i < heights.Length; i++)
        {
            t.Steps(1);
            heights[i] = ball.Position.Y;
        }

        return heights;
    }

    // A box dropped on its edge, with or without a big trigger sticking out to one side (low enough to
    // sweep through the ground as the box rolls).
    private static (Vector3, Quaternion)[] Tumble(bool withTrigger)
    {
        using var t = new PhysicsTestWorld();
        PhysicsBody box = t.World.CreateBody(BodyKind.Dynamic, new Vector3(0f, 1.5f, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 1f)), 0.6f));
        box.AddShape(ShapeGeometry.Box(new Vector3(1f, 0.5f, 2f)));
        if (withTrigger)
        {
            // Sits well off the box's centre, so counting it towards the mass would shift the
            // balance and change the tumble visibly.
            box.AddShape(ShapeGeometry.Sphere(1f), isTrigger: true, localPosition: new Vector3(1.5f, -0.5f, 0f));
        }

        // Set after the shapes in both runs, so the two differ in nothing but the trigger.
        box.Mass = 3f;

        var poses = new (Vector3, Quaternion)[150];
        for (int i = 0; i < poses.Length; i++)
        {
            t.Steps(1);
            poses[i] = (box.Position, box.Rotation);
        }

        return poses;
    }
}
