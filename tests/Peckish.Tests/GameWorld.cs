/*
 * Builds small levels in code, without scene files, for tests of pigeons, food and emitters. The
 * constructor resets the class-wide service slots, puts the two fakes in them, then creates the
 * engine, a scene and, if asked, the level service. A test adds pieces with Pigeon, Food and
 * Emitter and moves time on with Frames. The slots are shared by the whole process, so two worlds
 * must not be in use at once.
 */
using System.Numerics;
using Peckish.Framework;
using Peckish.Gameplay;
using Perch.Animation;
using Perch.Core;
using Perch.IK;
using Perch.Particles;
using Perch.Physics;

namespace Peckish.Tests;

/// <summary>
/// A headless engine with one 0.02 s physics step per 0.02 s frame, a level service and builders for the
/// pieces of a level (pigeons with necks, food, emitters).
/// </summary>
internal sealed class GameWorld : IDisposable
{
    /// <summary>
    /// The single state has no transitions, so code may set Run or Attack and the animator still
    /// stays in Idle.
    /// </summary>
    public const string PIGEON_ANIMATOR = """
        { "parameters": { "Run": false, "Attack": false },
          "clips": [ { "name": "Idle", "loop": true, "curves": [] } ],
          "states": [ { "name": "Idle", "clip": "Idle" } ] }
        """;

    public GameWorld(bool withLevel = true)
    {
        // The reset has to come before the assignments: it clears what an earlier test left
        // behind, and run later it would empty the fakes' slots too.
        ServiceSlots.ResetForTests();
        ServiceSlots.Game = Game;
        ServiceSlots.Feedback = Feedback;
        Engine = new Engine(new EngineOptions { Device = new HeadlessDevice(0.02), LogSinks = [Log] });
        Engine.Scenes.CreateScene("Level");
        Physics = Engine.GetSystem<PhysicsSystem>();
        // No floor is built here and food gets a Rigidbody, so gravity would pull it away from the
        // position the test chose.
        Physics.Gravity = Vector3.Zero;
        if (withLevel)
        {
            Level = Engine.CreateObject("Level").AddComponent<LevelService>();
        }
    }

    public Engine Engine { get; }

    public PhysicsSystem Physics { get; }

    public MemoryLogSink Log { get; } = new();

    public LevelService? Level { get; }

    public FakeGameService Game { get; } = new();

    public FakeFeedbackService Feedback { get; } = new();

    public void Frames(int n) => Engine.RunFrames(n);

    public ParticleEmitter Emitter(string name, string tag)
    {
        SceneObject o = Engine.CreateObject(name);
        o.Tag = tag;
        return o.AddComponent<ParticleEmitter>();
    }

    /// <summary>A pigeon: controller on the root, a model child with an animator, a neck with markers and a trigger.</summary>
    public T Pigeon<T>(string name, Vector3 position, string tag = "Untagged", params string[] watchedTags)
        where T : Controller, new()
    {
        SceneObject root = Engine.CreateObject(name);
        root.Tag = tag;
        root.Transform.Position = position;
        var body = root.AddComponent<SphereCollider>();
        body.Radius = 0.3f;
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;

        SceneObject model = Engine.CreateObject("Model", root.Transform);
        Animator animator = model.AddComponent<Animator>();
        animator.Controller = AnimatorController.Parse(PIGEON_ANIMATOR);

        SceneObject markers = Engine.CreateObject("NeckMarkers", model.Transform);
        SceneObject ikTarget = Engine.CreateObject("IKtarget", markers.Transform);
        SceneObject strike = Engine.CreateObject("IKtarget1", markers.Transform);
        SceneObject rest = Engine.CreateObject("IKtarget2", markers.Transform);
        rest.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.3f);
        // The moving target starts on the rest marker, which is also the neck's own local point;
        // the strike marker is left at the model's origin.
        ikTarget.Transform.LocalPosition = rest.Transform.LocalPosition;

        SceneObject neck = Engine.CreateObject("Neck", model.Transform);
        neck.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.3f);
        FabrikSolver solver = neck.AddComponent<FabrikSolver>();
        solver.Enabled = false;
        var head = neck.AddComponent<SphereCollider>();
        head.Radius = 0.5f;
        head.IsTrigger = true;
        // The match is on the exact type: a controller derived from EnemyAI gets the plain
        // TriggerCheck.
        TriggerCheck sensing = typeof(T) == typeof(EnemyAI) ? neck.AddComponent<EnemyTriggerCheck>() : neck.AddComponent<TriggerCheck>();
        sensing.IKtarget = ikTarget;
        sensing.IKtarget1 = strike;
        sensing.IKtarget2 = rest;
        sensing.tags = new List<string>(watchedTags);
        sensing.steps = 4f;
        sensing.targRadius = 0.5f;

        Stats stats = root.AddComponent<Stats>();
        stats.health = 3;
        stats.attack = 1;
        // By NeckStallDetector's formula, a pose against a rival takes 0.5 / (4 * 7) = 0.018 s,
        // which rounds up to one 0.02 s frame, so a swing of 2 * 5 poses lasts 0.2 s.
        stats.attackReload = 0.5f;
        if (tag == Stats.PLAYER_TAG)
        {
            SceneObject confetti = Engine.CreateObject("Confetti", root.Transform);
            confetti.AddComponent<ParticleEmitter>();
        }

        T controller = root.AddComponent<T>();
        controller.pigeon = model;
        controller.anim = animator;
        controller.ikSolver = solver;
        controller.trCh = sensing;
        controller.steps = 2;
        controller.speed = 0.05f;
        controller.stats = stats;
        // Controller and trigger refer to each other, so this half of the link must wait until the
        // controller exists.
        sensing.pc = controller;
        return controller;
    }

    public T Food<T>(string name, Vector3 position, int health = 3, int stages = 3)
        where T : Food, new()
    {
        SceneObject o = Engine.CreateObject(name);
        o.Tag = "Food";
        o.Transform.Position = position;
        var collider = o.AddComponent<SphereCollider>();
        collider.Radius = 0.25f;
        o.AddComponent<Rigidbody>();
        T food = o.AddComponent<T>();
        food.health = health;
        food.maxHealth = health;
        food.reloadTime = 0.1f;
        food.particlesAmount = 5;
        food.tag = "Crumbs";
        for (int i = 0; i < stages; i++)
        {
            SceneObject stage = Engine.CreateObject("Stage" + i, o.Transform);
            // Only the first stage starts active; with stages at 0 the list stays empty.
            stage.SetActive(i == 0);
            food.states.Add(stage);
        }

        return food;
    }

    public void Dispose() => Engine.Dispose();
}
