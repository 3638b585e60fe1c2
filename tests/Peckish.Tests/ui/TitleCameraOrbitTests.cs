/*
 * Lets the title camera circle for ten real seconds in a headless engine, at time scale 1 and 0,
 * and expects the same path both times.
 */
using System.Numerics;
using Peckish.UI;
using Perch.Core;

namespace Peckish.Tests.UI;

public sealed class TitleCameraOrbitTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Camera_Circles_The_Centre_In_Real_Time_And_Keeps_Looking_At_It(float timeScale)
    {
        using var engine = new Engine(new EngineOptions { Device = new HeadlessDevice(1.0 / 50.0, 540, 960) });
        engine.Scenes.CreateScene("Title");
        engine.Time.TimeScale = timeScale;
        SceneObject camera = engine.CreateObject("Main Camera");
        camera.AddComponent<TitleCameraOrbit>();
        // One frame first, so that start is already a point on the orbit.
        engine.RunFrames(1);
        Vector3 start = camera.Transform.Position;

        // Ten real seconds at the default four degrees a second: a ninth of a turn.
        engine.RunFrames(500);

        Vector3 now = camera.Transform.Position;
        Assert.Equal(12f, new Vector2(now.X, now.Z).Length(), 3);
        Assert.InRange(now.Y, 7.4f, 8.6f);
        // The angle between the two horizontal directions from the origin; it is unsigned, so a
        // turn either way round gives 40.
        float turned = MathF.Acos(Vector2.Dot(Vector2.Normalize(new Vector2(start.X, start.Z)), Vector2.Normalize(new Vector2(now.X, now.Z))));
        Assert.Equal(40f, turned * 180f / MathF.PI, 0);
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(-now)) > 0.9999f);
    }
}
