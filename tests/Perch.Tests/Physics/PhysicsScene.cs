/*
 * Gives tests a whole engine with its physics system, run frame by frame without a display. A test
 * builds objects with Box and Ball, adds a Rigidbody through Body where one is wanted, and then
 * advances with Frames or FrameTrace. Recorders attached with Record all write to the scene's one
 * Trace list, which keeps their calls in the order they were made. Disposing the scene disposes
 * the engine.
 */
using System.Numerics;
using Perch.Core;
using Perch.Physics;

namespace Perch.Tests.Physics;

/// <summary>A headless engine running one 0.02 s physics step per frame, with helpers to build physics objects.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(bool withGround = true)
    {
        // Log can be used here because property initializers run before the constructor's body.
        Engine = new Engine(new EngineOptions { Device = new HeadlessDevice(0.02), LogSinks = [Log] });
        Engine.Scenes.CreateScene("Physics");
        Physics = Engine.GetSystem<PhysicsSystem>();
        if (withGround)
        {
            // Centred half its thickness below zero, so the top face is at y = 0.
            Ground = Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        }
    }

    public Engine Engine { get; }

    public PhysicsSystem Physics { get; }

    public MemoryLogSink Log { get; } = new();

    public SceneObject? Ground { get; }

    public List<string> Trace { get; } = new();

    public SceneObject Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, Transform? parent = null)
    {
        SceneObject o = Engine.CreateObject(name, parent);
        o.Transform.Position = position;
        BoxCollider box = o.AddComponent<BoxCollider>();
        // With no size given, the box is a 1 m cube.
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return o;
    }

    public SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        SceneObject o = Engine.CreateObject(name);
        o.Transform.Position = position;
        SphereCollider sphere = o.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return o;
    }

    public static Rigidbody Body(SceneObject o, bool kinematic = false, float mass = 1f)
    {
        Rigidbody rigidbody = o.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = kinematic;
        rigidbody.Mass = mass;
        return rigidbody;
    }

    public TriggerRecorder Record(SceneObject o)
    {
        TriggerRecorder recorder = o.AddComponent<TriggerRecorder>();
        // Replaces the recorder's own list with the shared one; until then its calls would not
        // show in the scene's Trace.
        recorder.Trace = Trace;
        return recorder;
    }

    public void Frames(int count) => Engine.RunFrames(count);

    /// <summary>Runs one frame and returns the trigger calls it made, then clears them.</summary>
    public string FrameTrace()
    {
        // Calls recorded during earlier Frames runs are still in Trace and come out with this
        // frame's, so clear it or call FrameTrace first when only one frame matters.
        Engine.Loop.Tick();
        string text = string.Join(", ", Trace);
        Trace.Clear();
        return text;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Writes every trigger call as "Receiver Phase Other" into a shared trace.</summary>
internal sealed class TriggerRecorder : Component
{
    /// <summary>
    /// Starts as a private list so that a recorder added without Record can still take calls.
    /// </summary>
    public List<string> Trace { get; set; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Trace.Add(Name + " Enter " + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Trace.Add(Name + " Stay " + other.Name);

    protected internal override void OnTriggerLeave(Collider other) => Trace.Add(Name + " Leave " + other.Name);
}
