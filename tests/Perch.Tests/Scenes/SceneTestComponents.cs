using System.Numerics;
using System.Runtime.CompilerServices;
using Perch.Core;
using Perch.Scenes;

// Designer fields are written by the scene loader through reflection, which the compiler cannot see.
#pragma warning disable CS0649

namespace Perch.Tests.Scenes;

internal enum ScnMood
{
    Calm,
    Angry,
}

/// <summary>A colour type the reader must recognise by shape, like the renderer's own.</summary>
internal readonly struct Color(float r, float g, float b, float a)
{
    public float R { get; } = r;

    public float G { get; } = g;

    public float B { get; } = b;

    public float A { get; } = a;
}

/// <summary>A plain record with no [Designer] fields: its public members bind.</summary>
internal sealed class ScnSound
{
    public bool enabled = true;
    public float volume = 1f;
    public string[] clips = [];
}

/// <summary>A data asset for Resources and asset fields.</summary>
internal sealed class ScnSettingsAsset
{
    [Designer] public bool startFromTitle;
    [Designer] public ScnSound heat = new();
    [Designer] public Template? player;
}

/// <summary>A component with one designer field of every supported kind.</summary>
internal sealed class ScnProbe : Component
{
    [Designer] public float speed = 1f;
    [Designer] public int count;
    [Designer] public string label = "";
    [Designer] public bool flag;
    [Designer] public ScnMood mood;
    [Designer] public Vector2 size;
    [Designer] public Vector3 offset;
    [Designer] public Quaternion turn = Quaternion.Identity;
    [Designer] public Vector4 tint;
    [Designer] public Color colour;
    [Designer] public Perch.Rendering.Color engineColour;
    [Designer] public Perch.Animation.AnimationCurve? curve;
    [Designer] public float? optional;
    [Designer] public List<int> counts = [];
    [Designer] public float[] weights = [];
    [Designer] public ScnSound sound = new();
    [Designer] public SceneObject? target;
    [Designer] public Transform? targetTransform;
    [Designer] public ScnProbe? other;
    [Designer] public List<Transform> waypoints = [];
    [Designer] public Template? spawn;
    [Designer] public ScnSettingsAsset? settings;
    [Designer] public Perch.Audio.AudioClip? clip;
    [Designer] private int _secret = 3;

    public int unmarked;

    public int Secret => _secret;

    /// <summary>What the references held when OnCreate ran.</summary>
    public string? SeenAtCreate { get; private set; }

    protected internal override void OnCreate() =>
        SeenAtCreate = (target?.Name ?? "none") + "," + (other?.Name ?? "none");
}

internal class ScnBase : Component
{
    [Designer] protected int baseValue;

    public int BaseValue => baseValue;
}

internal sealed class ScnDerived : ScnBase
{
    [Designer] private float _own;

    public float Own => _own;
}

/// <summary>Writes its lifecycle calls into the engine's trace.</summary>
internal sealed class ScnTraceRecorder : Component
{
    [Designer] public string label = "";

    protected internal override void OnCreate() => SceneTrace.For(Engine).Add("create " + label);

    protected internal override void OnStart() => SceneTrace.For(Engine).Add("start " + label);
}

/// <summary>Starts loading a scene asynchronously from its creation step.</summary>
internal sealed class ScnAsyncLoader : Component
{
    [Designer] public int buildIndex;

    public SceneOperation? Operation { get; private set; }

    protected internal override void OnCreate()
    {
        Operation = Engine.Scenes.LoadSceneAsync(buildIndex);

        // Let the worker finish now, so only the frame rule can keep the load from completing in this frame.
        Assert.True(Engine.Scenes.WaitForParsing(TimeSpan.FromSeconds(10)));
    }
}

/// <summary>Per-engine trace, so the process-wide hook cannot mix up tests running side by side.</summary>
internal static class SceneTrace
{
    private static readonly ConditionalWeakTable<Engine, List<string>> s_traces = new();

    public static List<string> For(Engine engine) => s_traces.GetOrCreateValue(engine);

    [AfterFirstSceneLoad]
    private static void RecordHook(Engine engine) => For(engine).Add("hook");
}

/// <summary>Writes every lifecycle call it gets into the engine's trace with the frame it came in.</summary>
internal sealed class ScnFrameRecorder : Component
{
    [Designer] public string label = "";

    protected internal override void OnCreate() => Add("create");

    protected internal override void OnEnable() => Add("enable");

    protected internal override void OnFrame() => Add("frame");

    protected internal override void OnDisable() => Add("disable");

    protected internal override void OnDestroy() => Add("destroy");

    private void Add(string call) => SceneTrace.For(Engine).Add(Engine.Time.FrameCount + " " + call + " " + label);
}
