/*
 * Checks where health bars land on the screen and how they are coloured. Two tests play real
 * scenes through the harness, while the one without a model builds a bare world. For placement,
 * the world corners of the bar and of a cube standing in for the bread go through ScreenBox, and
 * the two flat boxes must not overlap.
 */
using System.Numerics;
using Peckish.Framework;
using Peckish.Visuals;
using Perch.Core;
using Perch.Rendering;
using Perch.UI;

namespace Peckish.Tests.Visuals;

/// <summary>The player's health bar on level 1, seen through the level's own camera.</summary>
public sealed class HealthBarPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so one heading's game state
    /// cannot leak into the next.
    /// </summary>
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    // Headings in degrees about the up axis: 0 walks away from the camera, 180 towards it.
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(90f)]
    [InlineData(150f)]
    [InlineData(180f)]
    [InlineData(-90f)]
    [InlineData(-30f)]
    public void The_Bar_Never_Covers_A_Bread_In_Front_Of_The_Beak(float headingDegrees)
    {
        _game.Start(startScene: 4);
        // The lookups below assume that the player, its Model and its HealthBar exist, so the
        // scene has to settle first.
        _game.TickUntilSettled();
        SceneObject player = Services.Level.Player!;
        Transform model = player.Transform.Find("Model")!;
        RectTransform bar = player.Transform.Find("HealthBar")!.SceneObject.GetComponent<RectTransform>()!;
        Camera camera = Camera.FindMain(_game.Engine)!;

        // Turned and held there long enough for the bar to settle.
        for (int i = 0; i < 60; i++)
        {
            // Set again before each tick, so a turn the game gives the model in one tick does not
            // build up over the sixty.
            model.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
            _game.Tick();
        }

        // Food the head trigger reaches sits from just ahead of the chest to a little past the trigger's far edge.
        Span<Vector3> corners = stackalloc Vector3[4];
        bar.GetWorldCorners(corners);
        (Vector2 barMin, Vector2 barMax) = ScreenBox(camera, corners);
        foreach (float ahead in new[] { 0.6f, 0.9f, 1.2f })
        {
            // With a half-size of 0.3 and a lift of 0.15, the cube reaches from 0.15 below the
            // player's position to 0.45 above it. It stays aligned to the world axes whatever the
            // heading.
            Vector3 bread = player.Transform.Position + (model.Forward * ahead) + new Vector3(0f, 0.15f, 0f);
            (Vector2 breadMin, Vector2 breadMax) = ScreenBox(camera, bread, 0.3f);
            // Boxes overlap only when their ranges cross on both axes. The comparisons are strict,
            // so boxes that merely share an edge, such as 10..20 and 20..30, pass.
            bool overlaps = barMin.X < breadMax.X && breadMin.X < barMax.X && barMin.Y < breadMax.Y && breadMin.Y < barMax.Y;
            Assert.False(overlaps, "bar " + barMin + ".." + barMax + " covers the bread " + ahead + " ahead at " + breadMin + ".." + breadMax);
        }
    }

    [Fact]
    public void A_Bar_Without_A_Model_Stays_Where_The_Scene_Put_It()
    {
        using var world = new GameWorld();
        SceneObject pigeon = world.Engine.CreateObject("Pigeon");
        SceneObject barObject = world.Engine.CreateObject("HealthBar", pigeon.Transform);
        barObject.Transform.LocalPosition = new Vector3(0f, 1.75f, 0f);
        // The pigeon has no Model child, and the placement must then leave the local position
        // alone over several frames.
        barObject.AddComponent<HealthBarPlacement>();
        world.Frames(3);

        Assert.Equal(new Vector3(0f, 1.75f, 0f), barObject.Transform.LocalPosition);
    }

    [Fact]
    public void A_Rivals_Bar_Has_Its_Own_Frame_And_The_Same_Fill_Colours()
    {
        _game.Start(startScene: 7);
        _game.TickUntilSettled();
        _game.Tick(2);
        SceneObject player = Services.Level.Player!;
        var enemies = new List<Peckish.Gameplay.EnemyAI>();
        _game.Engine.FindAll(enemies);
        Transform rival = enemies[0].Transform;

        Image Part(Transform pigeon, string name) => pigeon.Find("HealthBar/" + name)!.SceneObject.GetComponent<Image>()!;
        Assert.NotEqual(Part(player.Transform, "Back").Color, Part(rival, "Back").Color);
        Assert.Equal(Part(player.Transform, "Fill").Color, Part(rival, "Fill").Color);
        // The exact green is pinned as well, because the line above would also pass if both fills
        // had changed together.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), Part(rival, "Fill").Color);
    }

    // The screen box of a cube of half-size h around a point.
    private static (Vector2 Min, Vector2 Max) ScreenBox(Camera camera, Vector3 centre, float h)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The low three bits of i choose the sign on X, Y and Z, which visits the eight
            // corners once each: i = 5 gives (+h, -h, +h).
            corners[i] = centre + new Vector3((i & 1) == 0 ? -h : h, (i & 2) == 0 ? -h : h, (i & 4) == 0 ? -h : h);
        }

        return ScreenBox(camera, corners);
    }

    private static (Vector2 Min, Vector2 Max) ScreenBox(Camera camera, ReadOnlySpan<Vector3> points)
    {
        // Starting from the opposite extremes lets the first point set both bounds. With no points
        // the box would come back inverted, min above max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Vector3 p in points)
        {
            Vector3 s = camera.WorldToScreenPoint(p);
            // Depth is dropped, so an overlap counts whichever of the two things is nearer to the
            // camera.
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }

        return (min, max);
    }
}
