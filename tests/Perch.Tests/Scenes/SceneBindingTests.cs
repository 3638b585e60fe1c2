/*
 * Checks how values in scene JSON reach the [Designer] fields of components. Tests add a scene to
 * the temporary content root, load it synchronously and read the finished components from the
 * scene's roots. LoadProbe wraps a few JSON members into a scene with one ScnProbe; tests that
 * need several components or objects write the whole tree themselves.
 */
using System.Numerics;
using Perch.Core;

namespace Perch.Tests.Scenes;

public sealed class SceneBindingTests : IDisposable
{
    private readonly SceneTestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Every_Value_Kind_Binds_To_Its_Field()
    {
        var probe = LoadProbe("""
            "speed": 2.5, "count": 7, "label": "crumb", "flag": true, "mood": "Angry",
            "size": [1, 2], "offset": [1, 2, 3], "turn": [0, 90, 0], "tint": "#ff000080", "colour": [0.5, 0.25, 1],
            "engineColour": "#00ff00", "curve": { "keys": [ { "time": 0, "value": 0 }, { "time": 2, "value": 4, "inTangent": 1 } ] },
            "optional": 4, "counts": [1, 2, 3], "weights": [0.5, 1.5], "sound": { "volume": 0.25, "clips": ["peck", "coo"] }
            """);

        Assert.Equal(2.5f, probe.speed);
        Assert.Equal(7, probe.count);
        Assert.Equal("crumb", probe.label);
        Assert.True(probe.flag);
        Assert.Equal(ScnMood.Angry, probe.mood);
        Assert.Equal(new Vector2(1, 2), probe.size);
        Assert.Equal(new Vector3(1, 2, 3), probe.offset);
        // The three numbers are Euler angles in degrees: a turn of 90 about Y takes (0, 0, 1) to
        // (1, 0, 0).
        Assert.True(VectorMath.AreEqual(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, probe.turn)), "a 90 degree yaw turns forward to the right");
        // The last hex pair is alpha: 80 is 128, so alpha is 128 / 255, about 0.502, while ff
        // gives red 1.
        Assert.Equal(new Vector4(1, 0, 0, 128 / 255f), probe.tint);
        // A list of three numbers leaves alpha at 1. This Color is the test's own struct, not the
        // renderer's.
        Assert.Equal((0.5f, 0.25f, 1f, 1f), (probe.colour.R, probe.colour.G, probe.colour.B, probe.colour.A));
        Assert.Equal(new Perch.Rendering.Color(0, 1, 0, 1), probe.engineColour);
        Assert.Equal([new(0, 0), new(2, 4, 1)], probe.curve!.Keys);
        Assert.Equal(4f, probe.optional);
        Assert.Equal([1, 2, 3], probe.counts);
        Assert.Equal([0.5f, 1.5f], probe.weights);
        Assert.True(probe.sound.enabled, "unwritten members keep their defaults");
        Assert.Equal(0.25f, probe.sound.volume);
        Assert.Equal(["peck", "coo"], probe.sound.clips);
    }

    [Fact]
    public void Private_And_Inherited_Designer_Fields_Bind()
    {
        var index = _content.AddScene("s", """
            { "objects": [ { "name": "A", "components": [
                { "type": "ScnProbe", "_secret": 42 },
                { "type": "ScnDerived", "baseValue": 5, "_own": 1.5 } ] } ] }
            """);

        var root = _content.Engine.Scenes.LoadScene(index)!.Roots[0];

        // The field starts at 3, so 42 can only have come from the file, through a private field.
        Assert.Equal(42, root.GetComponent<ScnProbe>()!.Secret);
        // baseValue is declared on ScnBase, so binding ScnDerived has to look at fields of the
        // base class too.
        Assert.Equal(5, root.GetComponent<ScnDerived>()!.BaseValue);
        Assert.Equal(1.5f, root.GetComponent<ScnDerived>()!.Own);
    }

    [Fact]
    public void References_Are_Bound_Before_On_Create_Runs_Even_Pointing_Forwards()
    {
        var index = _content.AddScene("s", """
            { "objects": [
                { "name": "Player", "components": [ { "type": "ScnProbe",
                    "target": "#Bench/Leg", "other": "@bench:ScnProbe", "targetTransform": "#Bench",
                    "waypoints": ["#Bench", "#Bench/Leg"] } ] },
                { "name": "Bench", "id": "bench", "components": [ { "type": "ScnProbe", "other": "#Player" } ],
                  "children": [ { "name": "Leg" } ] }
            ] }
            """);

        var roots = _content.Engine.Scenes.LoadScene(index)!.Roots;
        var player = roots[0].GetComponent<ScnProbe>()!;
        var bench = roots[1];

        // OnCreate recorded the names of target and other. References bound too late would have
        // left "none,none".
        Assert.Equal("Leg,Bench", player.SeenAtCreate);
        Assert.Same(bench.Transform.GetChild(0).SceneObject, player.target);
        Assert.Same(bench.GetComponent<ScnProbe>(), player.other);
        Assert.Same(bench.Transform, player.targetTransform);
        Assert.Equal([bench.Transform, bench.Transform.GetChild(0)], player.waypoints);
        Assert.Same(player, bench.GetComponent<ScnProbe>()!.other);
    }

    [Fact]
    public void Null_And_Unwritten_Fields_Keep_Or_Clear_Values()
    {
        var probe = LoadProbe("\"label\": null, \"optional\": null");

        // label starts as an empty string, so null here shows that a written null overwrites the
        // default.
        Assert.Null(probe.label);
        Assert.Null(probe.optional);
        Assert.Equal(1f, probe.speed);
        Assert.Equal(3, probe.Secret);
    }

    /// <summary>
    /// The argument is raw JSON members without outer braces, placed right after "type" in the
    /// component.
    /// </summary>
    private ScnProbe LoadProbe(string fields)
    {
        var index = _content.AddScene("probe", "{ \"objects\": [ { \"name\": \"P\", \"components\": [ { \"type\": \"ScnProbe\", " + fields + " } ] } ] }");
        var scene = _content.Engine.Scenes.LoadScene(index);
        // A failed load returns null and logs the reason, so the log lines serve as the assertion
        // message.
        Assert.True(scene != null, string.Join("\n", _content.Log.Lines));
        return scene.Roots[0].GetComponent<ScnProbe>()!;
    }
}
