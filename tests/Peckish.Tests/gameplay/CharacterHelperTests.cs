/*
 * Checks CharacterHelper.CalculateDirection, which looks for ground at points fanned out around a
 * heading and averages the directions of those that find it. ProbeWorld owns a headless engine
 * with physics, and its Patch method lays slabs under chosen points. Each test lays its ground
 * first, then makes a single call and compares the returned vector.
 */
using System.Numerics;
using Perch.Core;
using Perch.Physics;
using Vornel.Engine;

namespace Peckish.Tests.Gameplay;

public class CharacterHelperTests
{
    private const int GROUND_LAYER = 9;

    /// <summary>
    /// A RaysCount of 2 yields three probes, at -30, 0 and +30 degrees, as the table of cases
    /// shows. Layers is a bit mask, so layer 9 becomes 1 &lt;&lt; 9 = 512.
    /// </summary>
    private static readonly CalculateDirectionSettings s_fan = new()
    {
        RaysCount = 2,
        Layers = 1 << GROUND_LAYER,
        PlusMinusAngle = 30f,
        RaycastingPositionY = 0.5f,
        RaycastingRadius = 1f,
        RaycastingDepth = 1f,
    };

    /// <summary>
    /// In the third row (0, 0, 1) + (0.5, 0, 0.866) normalises to about (0.259, 0, 0.966), a
    /// heading of 15 degrees. In the first row the sideways parts of the outer probes cancel.
    /// </summary>
    public static TheoryData<string, float[], Vector3> Probes => new()
    {
        // Ground patches under the probe points at −30°, 0° and +30° (angles from +z, positive towards +x).
        { "all three find ground: straight on", [-30f, 0f, 30f], Vector3.UnitZ },
        { "only the right probe: the right probe's heading", [30f], Heading(30f) },
        { "the middle and right probes: their average", [0f, 30f], Vector3.Normalize(Heading(0f) + Heading(30f)) },
        { "none: no direction", [], Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void Direction_Averages_The_Probes_That_Find_Ground(string why, float[] groundAt, Vector3 expected)
    {
        using var world = new ProbeWorld();
        foreach (float angle in groundAt)
        {
            // Neighbouring points on the circle of radius 1 lie about 0.52 apart, so slabs 0.2
            // wide cannot overlap or serve two probes.
            world.Patch(Heading(angle) * s_fan.RaycastingRadius);
        }

        // The heading passed in has length 2 while the expected results have length 1 or 0, so its
        // length must not leak into the answer.
        Vector3 result = CharacterHelper.CalculateDirection(new Vector3(0f, 0f, 2f), Vector3.Zero, s_fan, world.Physics);

        Assert.True(Vector3.Distance(expected, result) < 1e-4f, why + ": " + result);
    }

    [Fact]
    public void A_Negative_Ray_Count_Casts_Nothing()
    {
        using var world = new ProbeWorld();
        // This slab reaches 5 units each way and covers the whole fan, so a zero result cannot
        // come from missing ground.
        world.Patch(Vector3.Zero, size: 10f);

        Assert.Equal(Vector3.Zero, CharacterHelper.CalculateDirection(Vector3.UnitZ, Vector3.Zero, s_fan with { RaysCount = -1 }, world.Physics));
    }

    [Fact]
    public void Ground_On_Another_Layer_Does_Not_Count()
    {
        using var world = new ProbeWorld();
        // The same large slab, but on layer 0, whose bit is not set in the mask.
        world.Patch(Vector3.Zero, size: 10f, layer: 0);

        Assert.Equal(Vector3.Zero, CharacterHelper.CalculateDirection(Vector3.UnitZ, Vector3.Zero, s_fan, world.Physics));
    }

    private static Vector3 Heading(float degrees) =>
        new(MathF.Sin(float.DegreesToRadians(degrees)), 0f, MathF.Cos(float.DegreesToRadians(degrees)));

    private sealed class ProbeWorld : IDisposable
    {
        private readonly Engine _engine;

        public ProbeWorld()
        {
            _engine = new Engine(new EngineOptions { Device = new HeadlessDevice(0.02), LogSinks = [new MemoryLogSink()] });
            _engine.Scenes.CreateScene("Probes");
            Physics = _engine.GetSystem<PhysicsSystem>();
        }

        public PhysicsSystem Physics { get; }

        // A thin slab of ground, small enough that only the probe above it finds it.
        public void Patch(Vector3 centre, float size = 0.2f, int layer = GROUND_LAYER)
        {
            SceneObject patch = _engine.CreateObject("Patch");
            patch.Layer = layer;
            // Lowered by half the slab's thickness of 0.1, which puts its top face at the height
            // of centre.
            patch.Transform.Position = centre - new Vector3(0f, 0.05f, 0f);
            patch.AddComponent<BoxCollider>().Size = new Vector3(size, 0.1f, size);
            // The tests call CalculateDirection without running a frame themselves, so this tick
            // is the engine's chance to take in the new collider.
            _engine.Loop.Tick();
        }

        public void Dispose() => _engine.Dispose();
    }
}
