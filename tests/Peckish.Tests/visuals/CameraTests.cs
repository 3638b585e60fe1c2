/*
 * Runs the camera components frame by frame in a small game world and compares the transforms they
 * leave behind. Tests set the component fields directly, advance with Frames, then read positions
 * or directions. The expected numbers rest on a step of 0.02 s a frame, so a change of step would
 * break them.
 */
using System.Numerics;
using Peckish.Visuals;
using Perch.Core;

namespace Peckish.Tests.Visuals;

public class CameraTests
{
    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(80f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0.2f)]
    public void Follow_Closes_The_Share_Of_The_Gap_Given_By_Speed_Times_Step(float speed, float share)
    {
        using var world = new GameWorld();
        SceneObject player = world.Engine.CreateObject("Player");
        CameraController follow = world.Engine.CreateObject("Camera").AddComponent<CameraController>();
        follow.Transform.Position = new Vector3(0f, 10f, -8f);
        follow.player = player;
        follow.speed = speed;
        // The camera must already stand at its offset of (0, 10, -8) before the player moves,
        // since the expected X and Y are measured from there.
        world.Frames(1);

        player.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Frames(1);

        // Speed 10 times 0.02 gives a share of 0.2, so X becomes 1. Speeds 50 and 80 give 1 and
        // 1.6, and both must land on 5: the share stops at 1 and the camera does not overshoot.
        Assert.Equal(5f * share, follow.Transform.Position.X, 0.0001f);
        Assert.Equal(10f, follow.Transform.Position.Y, 0.0001f);
    }

    [Fact]
    public void Follow_Stays_Put_After_The_Player_Is_Destroyed_And_Asks_The_Level_Again()
    {
        using var world = new GameWorld();
        SceneObject player = world.Engine.CreateObject("Player");
        CameraController follow = world.Engine.CreateObject("Camera").AddComponent<CameraController>();
        follow.player = player;
        follow.speed = 50f;
        world.Frames(1);
        player.Destroy();
        world.Frames(1);
        SceneObject next = world.Engine.CreateObject("Next");
        next.Transform.Position = new Vector3(3f, 0f, 0f);
        world.Level!.Player = next;

        world.Frames(1);
        Assert.Same(next, follow.player);
        // At speed 50 one follow step closes the whole gap, so 0 instead of 3 shows that the frame
        // which adopts the new player does not also move the camera.
        Assert.Equal(0f, follow.Transform.Position.X);
    }

    [Fact]
    public void Shake_On_A_Fresh_Shake_With_No_Time_Left_Pins_The_Camera_And_Leaves_The_Resting_Amount()
    {
        using var world = new GameWorld();
        SceneObject camera = world.Engine.CreateObject("Camera");
        camera.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        CameraShake shake = camera.AddComponent<CameraShake>();
        shake.Enabled = false;
        CameraShakeProcessor processor = camera.AddComponent<CameraShakeProcessor>();
        processor.camShake = shake;
        world.Frames(1);

        processor.Shake(0.3f, 0.7f);
        Assert.True(shake.Enabled);
        Assert.Equal(0.7f, shake.shakeAmount);
        for (int i = 0; i < 10; i++)
        {
            world.Frames(1);
            Assert.Equal(new Vector3(1f, 2f, 3f), camera.Transform.LocalPosition);
        }

        // Ten frames make 0.2 s, inside the 0.3 asked for; ten more make 0.4, and the shake must
        // be off by then.
        world.Frames(10);
        Assert.False(shake.Enabled);
        Assert.Equal(0.1f, shake.shakeAmount);
        Assert.Equal(0f, shake.shakeDuration);
    }

    [Fact]
    public void Shake_With_Time_Left_Moves_Within_The_Amount_And_Returns_Home()
    {
        using var world = new GameWorld();
        SceneObject camera = world.Engine.CreateObject("Camera");
        CameraShake shake = camera.AddComponent<CameraShake>();
        shake.shakeDuration = 0.1f;
        shake.shakeAmount = 0.5f;
        world.Frames(1);
        Assert.NotEqual(Vector3.Zero, camera.Transform.LocalPosition);
        Assert.True(camera.Transform.LocalPosition.Length() <= 0.5f);

        world.Frames(10);
        Assert.Equal(Vector3.Zero, camera.Transform.LocalPosition);
    }

    [Fact]
    public void Billboard_Faces_The_Way_The_Camera_Faces()
    {
        using var world = new GameWorld();
        SceneObject camera = world.Engine.CreateObject("Camera");
        camera.Transform.Rotation = VectorMath.FromEuler(40f, 30f, 0f);
        camera.AddComponent<CamRegistrator>();
        Billboard bar = world.Engine.CreateObject("Bar").AddComponent<Billboard>();
        world.Frames(3);

        Assert.Same(camera, world.Level!.Cam);
        // Compares directions, not positions: the bar turns parallel to the camera's view and does
        // not aim at the camera's place.
        Assert.True((bar.Transform.Forward - camera.Transform.Forward).Length() < 1e-4f);
    }
}
