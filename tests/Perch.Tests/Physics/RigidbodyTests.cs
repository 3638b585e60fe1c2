/*
 * Drives rigidbodies through whole frames of a scene and checks what reaches the transform, the
 * velocity and ray queries. Each test builds a scene, adds shapes and a body, then alternates
 * changes with calls to Frames, since forces and moves take effect only when a step runs. Impulses
 * are the exception and are read back without a frame. Walker, at the end, stands in for game code
 * that moves a character by its transform.
 */
using System.Numerics;
using Perch.Core;
using Perch.Physics;

namespace Perch.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void Dynamic_Box_Dropped_On_Static_Ground_Rests_On_It_And_Its_Transform_Follows()
    {
        using var scene = new PhysicsScene();
        SceneObject box = scene.Box("Crate", new Vector3(0f, 3f, 0f));
        PhysicsScene.Body(box);

        scene.Frames(150);

        // The centre rests half a box height above the ground, and the range leaves 0.02 for
        // sinking into the contact.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(4f, 2f)]
    [InlineData(0.5f, -1f)]
    public void Impulse_Changes_Vertical_Speed_By_Impulse_Over_Mass_Before_The_Next_Step(float mass, float impulse)
    {
        using var scene = new PhysicsScene(withGround: false);
        SceneObject o = scene.Ball("Food", Vector3.Zero);
        Rigidbody body = PhysicsScene.Body(o, mass: mass);
        body.UseGravity = false;
        scene.Frames(1);

        // No frame runs between this call and the check, so the impulse must change the velocity
        // at once: 2 / 4 gives 0.5, and -1 / 0.5 gives -2.
        body.AddForce(new Vector3(0f, impulse, 0f), ForceMode.Impulse);

        Assert.Equal(impulse / mass, body.Velocity.Y, 4);
    }

    [Fact]
    public void Continuous_Force_Acts_In_The_Next_Step_Only()
    {
        using var scene = new PhysicsScene(withGround: false);
        Rigidbody body = PhysicsScene.Body(scene.Ball("Food", Vector3.Zero), mass: 2f);
        body.UseGravity = false;
        scene.Frames(1);

        // The force waits for the next step, so the velocity is still 0 right after the call. Then
        // -200 / 2 is an acceleration of -100, which over a 0.02 s step gives -2. Three more
        // frames must leave it at -2, which shows that the force was used up by the first.
        body.AddForce(new Vector3(0f, -200f, 0f));
        Assert.Equal(0f, body.Velocity.Y);
        scene.Frames(1);
        float afterOne = body.Velocity.Y;
        scene.Frames(3);

        Assert.Equal(-2f, afterOne, 4);
        Assert.Equal(-2f, body.Velocity.Y, 4);
    }

    [Fact]
    public void Character_Moved_By_Code_Into_A_Wall_Stays_Out_Of_It()
    {
        using var scene = new PhysicsScene();
        scene.Box("Wall", new Vector3(2.5f, 2f, 0f), new Vector3(1f, 4f, 4f));
        SceneObject pigeon = scene.Engine.CreateObject("Pigeon");
        pigeon.Transform.Position = new Vector3(0f, 1f, 0f);
        CapsuleCollider capsule = pigeon.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        Rigidbody body = PhysicsScene.Body(pigeon, mass: 5f);
        body.Constraints = RigidbodyConstraints.OnlyYaw;
        pigeon.AddComponent<Walker>().Step = new Vector3(0.1f, 0f, 0f);

        // The furthest point is tracked frame by frame, because the final position alone would
        // hide a moment spent inside the wall. Unhindered, 80 steps of 0.1 would reach x = 8.
        float furthest = 0f;
        for (int i = 0; i < 80; i++)
        {
            scene.Frames(1);
            furthest = MathF.Max(furthest, pigeon.Transform.Position.X);
        }

        // The wall's face is at x = 2 and the capsule's radius 0.5.
        Assert.True(furthest < 1.53f, $"reached x = {furthest}");
        // Guards against passing by not moving: the pigeon must really have reached the wall.
        Assert.True(pigeon.Transform.Position.X > 1.4f, $"stopped early at {pigeon.Transform.Position}");
        Assert.InRange(pigeon.Transform.Position.Y, 0.95f, 1.01f);
    }

    [Fact]
    public void Kinematic_Move_Position_Goes_Exactly_There_And_Pushes_A_Dynamic_Ball()
    {
        using var scene = new PhysicsScene();
        SceneObject pusher = scene.Box("Pusher", new Vector3(0f, 0.5f, 0f));
        Rigidbody body = PhysicsScene.Body(pusher, kinematic: true);
        SceneObject ball = scene.Ball("Ball", new Vector3(2f, 0.5f, 0f));
        PhysicsScene.Body(ball);

        for (int i = 1; i <= 50; i++)
        {
            // The target is set before each frame and reached in it, so the last one, 50 * 0.06,
            // leaves the pusher at x = 3.
            body.MovePosition(new Vector3(i * 0.06f, 0.5f, 0f));
            scene.Frames(1);
        }

        Assert.Equal(3f, pusher.Transform.Position.X, 3);
        Assert.True(ball.Transform.Position.X > 3.4f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Child_Colliders_Belong_To_The_Nearest_Rigidbody_And_Move_With_It()
    {
        using var scene = new PhysicsScene(withGround: false);
        SceneObject root = scene.Engine.CreateObject("Root");
        Rigidbody body = PhysicsScene.Body(root);
        body.UseGravity = false;
        SceneObject part = scene.Box("Part", new Vector3(0f, 0f, 2f), parent: root.Transform);
        scene.Frames(1);

        body.Velocity = new Vector3(1f, 0f, 0f);
        // At 1 m/s, 50 steps of 0.02 s carry the root 1 m along x, so the part should now be under
        // x = 1 and gone from x = 0.
        scene.Frames(50);

        Assert.Same(body, part.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(scene.Physics.Raycast(new Vector3(1f, 5f, 2f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal("Part", hit.Collider.Name);
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 5f, 2f), -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void Deactivated_Body_Stops_Being_Simulated_And_Resumes_Where_It_Was()
    {
        using var scene = new PhysicsScene(withGround: false);
        SceneObject o = scene.Ball("Ball", Vector3.Zero);
        Rigidbody body = PhysicsScene.Body(o);
        scene.Frames(10);
        float y = o.Transform.Position.Y;

        o.SetActive(false);
        scene.Frames(10);
        Assert.Equal(y, o.Transform.Position.Y);
        // The collider has to leave ray queries as well, not just stop falling.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, y + 5f, 0f), -Vector3.UnitY, out _, 10f));
        o.SetActive(true);
        scene.Frames(10);

        Assert.True(o.Transform.Position.Y < y - 0.1f);
        Assert.True(body.Velocity.Y < -1.5f, $"velocity was not kept: {body.Velocity}");
    }

    private sealed class Walker : Component
    {
        public Vector3 Step { get; set; }

        /// <summary>
        /// Writes the transform directly instead of setting a velocity, so only the physics can
        /// keep the character out of the wall.
        /// </summary>
        protected internal override void OnStep() => Transform.Translate(Step);
    }
}
