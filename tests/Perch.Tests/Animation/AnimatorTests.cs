/*
 * Plays a small two-state controller on a real engine with a headless device and checks the
 * transforms it drives. The constructor writes the controller file to a temporary content root,
 * then builds the engine and a Model/Body/Head hierarchy whose names match the curve paths; each
 * test adds its own Animator to Model. A frame is 0.125 s, so the expected positions follow from
 * the number of frames run. The memory log lets tests count messages as well as poses.
 */
using System.Numerics;
using Perch.Animation;
using Perch.Core;

namespace Perch.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    // Idle raises Body from 0 to 1 over a second and turns Body/Head to 90 degrees; Run holds Body at height 5.
    private const string CONTROLLER = """
    {
      "parameters": { "Run": false },
      "clips": [
        { "name": "Idle", "loop": false, "curves": [
          { "path": "Body", "property": "positionY", "keys": [ { "time": 0, "value": 0, "outTangent": 1 }, { "time": 1, "value": 1, "inTangent": 1 } ] },
          { "path": "Body/Head", "property": "rotationY", "keys": [ { "time": 0, "value": 0, "outTangent": 90 }, { "time": 1, "value": 90, "inTangent": 90 } ] } ] },
        { "name": "Run", "loop": true, "length": 1, "curves": [
          { "path": "Body", "property": "positionY", "keys": [ { "time": 0, "value": 5 } ] } ] }
      ],
      "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "Run", "clip": "Run" } ],
      "transitions": [ { "from": "Idle", "to": "Run", "conditions": [ { "parameter": "Run", "value": true } ], "fadeSeconds": 0.5 } ]
    }
    """;

    /// <summary>
    /// Relative to the content root and written with forward slashes; the same text names the file
    /// on disk, fills the designer field and goes to LoadController.
    /// </summary>
    private const string PATH = "content/animation/test.json";
    private readonly string _root = Directory.CreateTempSubdirectory("perch-anim-").FullName;
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;
    private readonly SceneObject _model;
    private readonly Transform _body;
    private readonly Transform _head;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder, engine and
    /// log.
    /// </summary>
    public AnimatorTests()
    {
        // The controller file is in place before the engine starts on this root, so loading never
        // races the write.
        Directory.CreateDirectory(Path.Combine(_root, "content", "animation"));
        File.WriteAllText(Path.Combine(_root, PATH), CONTROLLER);
        // Eight frames of 0.125 s make one second, and 0.125 is exact in binary, so adding up
        // frames brings no rounding drift.
        _engine = new Engine(new EngineOptions
        {
            ContentRoot = _root,
            Device = new HeadlessDevice(frameDeltaSeconds: 0.125),
            LogSinks = [_log],
        });
        _model = _engine.CreateObject("Model");
        // Curve paths are relative to the object that holds the Animator: "Body" is a child of
        // Model and "Body/Head" a child of that. Renaming or reparenting either breaks the
        // binding.
        _body = _engine.CreateObject("Body", _model.Transform).Transform;
        _head = _engine.CreateObject("Head", _body).Transform;
        // X and Z get values that no curve drives, so a test can tell an axis left alone from one
        // reset to zero.
        _body.LocalPosition = new Vector3(2f, 0f, 3f);
    }

    /// <summary>
    /// The engine is shut down before its content root is deleted from under it.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Covers loading through the component's own path field, where other tests assign Controller
    /// directly. The caller must run frames before expecting a pose.
    /// </summary>
    private Animator AddAnimatorReadingThePathField()
    {
        // Set the designer field the way a scene loader does: on an inactive object, before it comes alive.
        _model.SetActive(false);
        Animator animator = _model.AddComponent<Animator>();
        // Single throws unless exactly one designer field has this name, so renaming the field
        // fails here and not as a silent missing controller.
        DesignerFields.Of(typeof(Animator)).Single(f => f.Name == "controllerPath").SetValue(animator, PATH);
        _model.SetActive(true);
        return animator;
    }

    /// <summary>
    /// The tangents equal the slope between the keys, so both curves are straight lines: at 0.5 s
    /// Body is at 0.5 and Head at 45 degrees. Eight more frames bring the time to 1.5 s, where the
    /// non-looping clip keeps its last key, 1.
    /// </summary>
    [Fact]
    public void Animator_Writes_Its_Clip_Into_Child_Transforms_Every_Frame()
    {
        Animator animator = AddAnimatorReadingThePathField();

        _engine.RunFrames(4);                                   // 0.5 s of a 1 s clip

        Assert.NotNull(animator.Controller);
        Assert.Equal(0.5f, _body.LocalPosition.Y, 4);
        Assert.Equal(2f, _body.LocalPosition.X, 4);             // numbers no curve drives are left alone
        Assert.Equal(3f, _body.LocalPosition.Z, 4);
        Assert.Equal(45f, _head.LocalEulerAngles.Y, 2);

        _engine.RunFrames(8);                                   // past the end of a one-shot clip: holds
        Assert.Equal(1f, _body.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Follows one fade frame by frame. The frame that takes the transition shows the old pose at
    /// weight 0; 0.25 s later the weight is 0.25 / 0.5 = 0.5, giving 1 + (5 − 1) × 0.5 = 3; after
    /// another 0.25 s the fade is over and Body is at 5.
    /// </summary>
    [Fact]
    public void Set_Bool_Switches_Clips_With_A_Cross_Fade()
    {
        Animator animator = AddAnimatorReadingThePathField();
        _engine.RunFrames(8);                                   // Idle has reached Body.y = 1
        Assert.Equal(1f, _body.LocalPosition.Y, 4);

        animator.SetBool("Run", true);
        Assert.True(animator.GetBool("Run"));
        _engine.RunFrames(1);                                   // transition taken, fade weight 0
        // CurrentState names the target state from the start of the fade, not from its end.
        Assert.Equal("Run", animator.CurrentState);
        Assert.True(animator.IsInTransition);
        Assert.Equal(1f, _body.LocalPosition.Y, 4);

        _engine.RunFrames(2);                                   // half of the 0.5 s fade: between 1 and 5
        Assert.Equal(3f, _body.LocalPosition.Y, 4);

        _engine.RunFrames(2);
        Assert.False(animator.IsInTransition);
        Assert.Equal(5f, _body.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Disabling takes the animator out of the system, so a pose set by hand survives. Enabling it
    /// again hands back only what the clip drives: Y is overwritten on the next frame while X keeps
    /// 7.
    /// </summary>
    [Fact]
    public void Disabled_Animator_Leaves_The_Pose_As_It_Is()
    {
        Animator animator = AddAnimatorReadingThePathField();
        _engine.RunFrames(2);
        animator.Enabled = false;
        _body.LocalPosition = new Vector3(7f, 8f, 9f);

        _engine.RunFrames(5);

        Assert.Equal(new Vector3(7f, 8f, 9f), _body.LocalPosition);
        Assert.Equal(0, _engine.GetSystem<AnimationSystem>().AnimatorCount);

        animator.Enabled = true;
        _engine.RunFrames(1);
        Assert.Equal(7f, _body.LocalPosition.X);
        Assert.NotEqual(8f, _body.LocalPosition.Y);
    }

    /// <summary>
    /// Covers two paths refused before reading, one absent file and one with cut-off JSON. Each
    /// must give null, a single log line and an Animator that leaves the pose alone.
    /// </summary>
    [Theory]
    [InlineData("content/../outside.json", "Controller path refused")]
    [InlineData("/etc/passwd", "Controller path refused")]
    [InlineData("content/animation/missing.json", "was not found")]
    [InlineData("content/animation/broken.json", "could not be read")]
    public void Bad_Controller_Path_Is_Logged_Once_And_The_Animator_Does_Nothing(string path, string expected)
    {
        // This file exists and holds a valid controller, so the "content/.." case can only fail
        // because of its path, not because of its content.
        File.WriteAllText(Path.Combine(_root, "outside.json"), CONTROLLER);
        File.WriteAllText(Path.Combine(_root, "content", "animation", "broken.json"), "{ \"states\": [ ");
        AnimationSystem system = _engine.GetSystem<AnimationSystem>();

        // The path is loaded three times in this test, twice here and once for the Animator, yet
        // the log may hold one matching line.
        Assert.Null(system.LoadController(path));
        Assert.Null(system.LoadController(path));
        Animator animator = _model.AddComponent<Animator>();
        animator.Controller = system.LoadController(path);
        // With a null controller, setting a parameter and running frames must be harmless.
        animator.SetBool("Run", true);
        _engine.RunFrames(3);

        Assert.Single(_log.Lines, line => line.Contains(expected, StringComparison.Ordinal));
        Assert.Equal(new Vector3(2f, 0f, 3f), _body.LocalPosition);
    }

    /// <summary>
    /// A name that cannot be resolved costs one message, not one per call or per frame, and does
    /// not stop the rest of the clip.
    /// </summary>
    [Fact]
    public void Unknown_Parameter_And_Missing_Child_Path_Are_Each_Logged_Once()
    {
        _engine.FindObject("Head")!.Destroy();
        // A frame passes between destroying Head and adding the Animator, so the clip starts with
        // "Body/Head" already absent.
        _engine.RunFrames(1);
        Animator animator = _model.AddComponent<Animator>();
        animator.Controller = _engine.GetSystem<AnimationSystem>().LoadController(PATH);

        animator.SetBool("Fly", true);
        animator.SetBool("Fly", false);
        _engine.RunFrames(4);

        Assert.Single(_log.Lines, line => line.Contains("has no parameter \"Fly\"", StringComparison.Ordinal));
        Assert.Single(_log.Lines, line => line.Contains("has no child at path \"Body/Head\"", StringComparison.Ordinal));
        Assert.Equal(0.5f, _body.LocalPosition.Y, 4);           // the rest of the clip still plays
    }
}
