using System.Numerics;
using Perch.Core;
using Perch.Navigation;
using Perch.Physics;

namespace Perch.Tests.Navigation;

/// <summary>A headless engine with a 20 × 20 floor whose top is at y = 0, and helpers for walls and a baked surface.</summary>
internal sealed class NavScene : IDisposable
{
    public static readonly NavBakeSettings Agent = new() { AgentRadius = 0.3f, StepHeight = 0.2f, MaxSlopeDegrees = 45f, CellSize = 0.25f };

    public NavScene()
    {
        Engine = new Engine(new EngineOptions { Device = new HeadlessDevice(0.02), LogSinks = [new MemoryLogSink()] });
        Engine.Scenes.CreateScene("Navigation");
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
    }

    public Engine Engine { get; }

    public NavMeshSurface? Surface { get; private set; }

    /// <summary>A solid box standing on the floor: its base at y = 0 unless <paramref name="baseY"/> says otherwise.</summary>
    public SceneObject Wall(Vector3 centreOnFloor, Vector3 size, float yawDegrees = 0f, float baseY = 0f) =>
        Box("Wall", new Vector3(centreOnFloor.X, baseY + (size.Y * 0.5f), centreOnFloor.Z), size, yawDegrees);

    public SceneObject Box(string name, Vector3 position, Vector3 size, float yawDegrees = 0f, float pitchDegrees = 0f)
    {
        SceneObject o = Engine.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(yawDegrees), float.DegreesToRadians(pitchDegrees), 0f);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public NavMeshSurface Bake()
    {
        Surface ??= Engine.CreateObject("NavMesh").AddComponent<NavMeshSurface>();
        Surface.Settings = Agent;
        Engine.Loop.Tick();
        Surface.BuildNavMesh();
        return Surface;
    }

    public void Dispose() => Engine.Dispose();
}
