/*
 * Checks which trigger messages objects receive, when and in what order. Record attaches a
 * listener to an object, and FrameTrace runs a frame and returns what the listeners heard as text
 * such as "Zone Enter Guest", so an empty string means silence. Objects without a listener take
 * part in the overlap but leave no trace, which keeps the expected strings to the side under test.
 * Most tests first establish an overlap, then change one thing and read the following frames.
 */
using System.Numerics;
using Perch.Core;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class ColliderTriggerTests
{
    [Fact]
    public void Ball_Through_A_Zone_Both_Sides_Hear_Enter_Once_Stay_Every_Step_Leave_Once()
    {
        using var scene = new PhysicsScene(withGround: false);
        scene.Record(scene.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true));
        // The zone reaches up to y = 1 and the ball's underside starts at 1.75, so it begins
        // outside and has to fall in.
        SceneObject ball = scene.Ball("Ball", new Vector3(0f, 2f, 0f), radius: 0.25f);
        PhysicsScene.Body(ball);
        scene.Record(ball);

        var frames = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            string trace = scene.FrameTrace();
            // Silent frames before the entry and after the exit are dropped, so the first and last
            // items of the list are the first and last messages.
            if (trace.Length > 0)
            {
                frames.Add(trace);
            }
        }

        Assert.Equal("Zone Enter Ball, Ball Enter Zone", frames[0]);
        Assert.Equal("Zone Leave Ball, Ball Leave Zone", frames[^1]);
        Assert.True(frames.Count > 5);
        // GetRange skips the Enter at the front and the Leave at the back. The count check above
        // must come first, since a list of fewer than two would make the range length negative.
        Assert.All(frames.GetRange(1, frames.Count - 2), f => Assert.Equal("Zone Stay Ball, Ball Stay Zone", f));
    }

    /// <summary>
    /// The first two strings must match the case labels in the test; any other text falls to the
    /// default branch, which disables the collider.
    /// </summary>
    public static TheoryData<string> Departures => new() { "deactivate", "destroy", "disable collider" };

    [Theory]
    [MemberData(nameof(Departures))]
    public void Collider_Going_Away_Inside_A_Zone_Gives_One_Leave(string how)
    {
        using var scene = new PhysicsScene(withGround: false);
        scene.Record(scene.Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true));
        SceneObject guest = scene.Ball("Guest", Vector3.Zero);
        // A kinematic guest does not fall, so the only thing that can end the overlap is the
        // departure itself.
        PhysicsScene.Body(guest, kinematic: true);
        Assert.Equal("Zone Enter Guest", scene.FrameTrace());

        switch (how)
        {
            case "deactivate": guest.SetActive(false); break;
            case "destroy": guest.Destroy(); break;
            default: guest.GetComponent<SphereCollider>()!.Enabled = false; break;
        }

        // A destroyed object still overlaps until the end of the frame it was destroyed in.
        string first = scene.FrameTrace();
        string second = scene.FrameTrace();
        string third = scene.FrameTrace();
        // Deactivating or disabling is reported in the next frame, destroying one frame later.
        Assert.Equal("Zone Leave Guest", how == "destroy" ? second : first);
        Assert.Equal("", third);
    }

    [Fact]
    public void Deactivated_Zone_Gives_What_Was_Inside_One_Leave()
    {
        using var scene = new PhysicsScene(withGround: false);
        SceneObject zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        // Here the zone carries the body and the rock has only a collider, the reverse of the
        // tests above.
        PhysicsScene.Body(zone, kinematic: true);
        scene.Record(scene.Ball("Rock", Vector3.Zero));
        Assert.Equal("Rock Enter Zone", scene.FrameTrace());

        zone.SetActive(false);

        Assert.Equal("Rock Leave Zone", scene.FrameTrace());
        Assert.Equal("", scene.FrameTrace());
    }

    [Fact]
    public void Child_Trigger_Of_A_Body_Also_Reports_To_The_Bodys_Object_And_To_Disabled_Components()
    {
        using var scene = new PhysicsScene(withGround: false);
        SceneObject pigeon = scene.Engine.CreateObject("Pigeon");
        PhysicsScene.Body(pigeon, kinematic: true);
        // The listener is switched off on purpose: the expected trace still contains the pigeon's
        // message.
        scene.Record(pigeon).Enabled = false;
        SceneObject neck = scene.Ball("Neck", new Vector3(0f, 0f, 1f), radius: 0.5f, trigger: true);
        neck.Transform.SetParent(pigeon.Transform);
        scene.Record(neck);
        SceneObject food = scene.Ball("Food", new Vector3(0f, 0f, 5f), radius: 0.5f);
        PhysicsScene.Body(food, kinematic: true);
        // The neck reaches z = 1.5 and the food starts at 4.5, so nothing overlaps yet.
        Assert.Equal("", scene.FrameTrace());

        pigeon.Transform.Position = new Vector3(0f, 0f, 3.5f);

        // The neck keeps its offset of 1 and lands at z = 4.5, half inside the food. The
        // collider's own object hears first, then the object that owns the body.
        Assert.Equal("Neck Enter Food, Pigeon Enter Food", scene.FrameTrace());
    }

    [Fact]
    public void Zone_On_A_Layer_That_Ignores_The_Guest_Reports_Nothing()
    {
        using var scene = new PhysicsScene(withGround: false);
        scene.Physics.SetLayerCollision(8, 9, false);
        SceneObject zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        zone.Layer = 8;
        scene.Record(zone);
        SceneObject guest = scene.Ball("Guest", Vector3.Zero);
        guest.Layer = 9;
        PhysicsScene.Body(guest, kinematic: true);

        Assert.Equal("", scene.FrameTrace());

        guest.Layer = 3;
        // Nothing moved; the layer change alone must make the existing overlap count from the next
        // frame.
        Assert.Equal("Zone Enter Guest", scene.FrameTrace());
    }

    [Fact]
    public void Trigger_Never_Pushes()
    {
        using var scene = new PhysicsScene();
        SceneObject zone = scene.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(3f), trigger: true);
        Rigidbody sweeper = PhysicsScene.Body(zone, kinematic: true);
        SceneObject crate = scene.Box("Crate", new Vector3(3f, 0.5f, 0f));
        PhysicsScene.Body(crate);
        scene.Frames(50);
        // The resting position is taken after 50 frames, so the crate's own settling is not
        // mistaken for a push.
        Vector3 rest = crate.Transform.Position;

        for (int i = 1; i <= 60; i++)
        {
            // The zone is 3 wide and travels from x = 0 to 6, so its trailing edge ends at 4.5,
            // having passed the crate's centre at 3.
            sweeper.MovePosition(new Vector3(i * 0.1f, 0.5f, 0f));
            scene.Frames(1);
        }

        Assert.True(Vector3.Distance(rest, crate.Transform.Position) < 0.01f, $"crate moved to {crate.Transform.Position}");
    }

    [Fact]
    public void Throwing_Trigger_Handler_Is_Logged_And_The_Other_Side_Still_Hears_It()
    {
        using var scene = new PhysicsScene(withGround: false);
        SceneObject zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f), trigger: true);
        zone.AddComponent<Thrower>();
        SceneObject guest = scene.Ball("Guest", Vector3.Zero);
        PhysicsScene.Body(guest, kinematic: true);
        scene.Record(guest);

        // The zone's handler throws during the same contact, yet the guest's message must still
        // arrive and the frame must finish.
        Assert.Equal("Guest Enter Zone", scene.FrameTrace());
        Assert.True(scene.Log.Contains("Zone"), string.Join("\n", scene.Log.Lines));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken handler");
    }
}
