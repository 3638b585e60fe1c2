/*
 * Checks LevelService: when removed targets or a dead player end the level, which food the
 * pointers lead to, and how effect templates are set up. The tests run in a small GameWorld whose
 * game object records the first outcome, and time passes only through Frames, at 0.02 s a frame.
 * Foods and enemies made by the world's helpers register as targets once a frame has run, while
 * the outcome tests add and remove plain objects by hand. AddCamera supplies the view that decides
 * what is off screen.
 */
using System.Numerics;
using Peckish.Framework;
using Peckish.Gameplay;
using Peckish.Visuals;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Peckish.Tests.Framework;

public class LevelServiceTests
{
    [Fact]
    public void Level_Is_Won_Only_When_Every_Target_Is_Gone_Three_Tenths_Of_A_Second_Later()
    {
        using var world = new GameWorld();
        world.Game.Clock = () => world.Engine.Time.Time;
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player");
        var targets = new[] { "A", "B", "C", "D" }.Select(n => world.Engine.CreateObject(n)).ToArray();
        world.Frames(1);
        foreach (SceneObject t in targets)
        {
            world.Level!.AddTarget(t);
        }

        // Each removal is followed by 0.4 s, more than the 0.3 s before a victory, so a win with
        // targets left would be seen.
        for (int i = 0; i < 3; i++)
        {
            world.Level!.RemoveTarget(targets[i]);
            world.Frames(20);
        }

        Assert.Null(world.Game.FirstOutcome);
        world.Level!.RemoveTarget(targets[3]);
        float removedAt = world.Engine.Time.Time;
        world.Frames(30);

        Assert.Equal("Victory", world.Game.FirstOutcome);
        // The outcome falls in the first frame that reaches 0.3 s, so it may be one 0.02 s frame
        // late; the rest of the tolerance is for rounding.
        Assert.Equal(0.3f, world.Game.FirstOutcomeTime!.Value - removedAt, 0.021f);
        Assert.True(world.Level.Confetti!.ActiveSelf);
        Assert.False(player.Enabled);
        Assert.Equal([FeedbackHapticTypes.Success], world.Feedback.Played);
    }

    /// <summary>
    /// The frames stand for 0.1, 0.18, 0.22 and 0.3 s after the last removal. A defeat before 0.2 s
    /// still takes the level, and from then on the victory is settled although it is reported only
    /// at 0.3 s.
    /// </summary>
    [Theory]
    [InlineData(5, "Defeat")]
    [InlineData(9, "Defeat")]
    [InlineData(11, "Victory")]
    [InlineData(15, "Victory")]
    public void Outcome_Of_The_Last_Removal_And_The_Players_Death_Is_Defeat_Only_If_The_Death_Comes_Before_T_Plus_Two_Tenths(int deathFramesAfter, string outcome)
    {
        using var world = new GameWorld();
        world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player");
        SceneObject food = world.Engine.CreateObject("Food");
        world.Frames(1);
        world.Level!.AddTarget(food);

        world.Level.RemoveTarget(food);
        world.Frames(deathFramesAfter);
        // Called directly, so the moment of the defeat depends on the frame count alone and not on
        // how long a dying player takes.
        world.Level.Defeat();
        world.Frames(30);

        Assert.Equal(outcome, world.Game.FirstOutcome);
    }

    [Fact]
    public void Players_Death_Defeats_The_Level()
    {
        using var world = new GameWorld();
        world.Engine.CreateObject("Camera").AddComponent<CameraShakeProcessor>();
        PlayerController player = world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player");
        world.Frames(1);

        // This damage is enough to kill the player, and the defeat must follow from that alone:
        // the test never calls the level itself.
        player.stats!.Damage(3);
        world.Frames(10);

        Assert.True(player.IsDestroyed);
        Assert.Contains("Pigeon Dead...", world.Log.Lines);
        Assert.Equal("Defeat", world.Game.FirstOutcome);
        Assert.Equal([FeedbackHapticTypes.Failure], world.Feedback.Played);
    }

    /// <summary>
    /// On a screen of 540 by 960 a point is off at x up to 10 or from 530, and at y up to 10 or
    /// from 950. Each pair of cases has one point on the line and one a pixel inside it.
    /// </summary>
    [Theory]
    [InlineData(10f, 480f, true)]
    [InlineData(11f, 480f, false)]
    [InlineData(270f, 10f, true)]
    [InlineData(270f, 11f, false)]
    [InlineData(530f, 480f, true)]
    [InlineData(529f, 480f, false)]
    [InlineData(270f, 950f, true)]
    [InlineData(270f, 949f, false)]
    public void Off_Screen_Counts_The_Ten_Pixel_Margin_Line_As_Off(float x, float y, bool isOff) =>
        Assert.Equal(isOff, ScreenEdge.IsOffScreen(new Vector3(x, y, 5f), 540, 960));

    /// <summary>
    /// With one food, index 1 falls back to that food so that a second pointer still has something
    /// to show; with two or more it is the second closest.
    /// </summary>
    [Theory]
    [InlineData(1, "Near")]
    [InlineData(2, "Middle")]
    [InlineData(3, "Middle")]
    public void Close_Target_At_Index_One_Is_The_Only_One_Or_The_Second_Closest(int foods, string expected)
    {
        using var world = new GameWorld();
        AddCamera(world);
        world.Emitter("Crumbs", "Crumbs");
        world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player");

        // Far outside the camera's view, at growing distances from the player.
        string[] names = ["Near", "Middle", "Far"];
        for (int i = 0; i < foods; i++)
        {
            // The foods stand at x -40, -60 and -80, so their names match their order of distance
            // from the player at the origin.
            world.Food<Bread>(names[i], new Vector3(-40f - (20f * i), 0f, 0f));
        }

        // At 8 units this food is the closest of all, but it is in view and so must not be
        // returned at any index.
        world.Food<Bread>("Visible", new Vector3(0f, 0f, 8f));
        world.Frames(1);

        Assert.Equal(expected, world.Level!.GetCloseTarget(1)!.Name);
        Assert.Equal("Near", world.Level.GetCloseTarget(0)!.Name);

        // Both pointers' answers from one pass are the two asked one by one.
        world.Level.GetCloseTargets(out Transform? closest, out Transform? second);
        Assert.Equal(("Near", expected), (closest!.Name, second!.Name));
        if (foods == 1)
        {
            // The fallback holds for any index as long as there is a single food off screen, even
            // the largest int.
            Assert.Equal("Near", world.Level.GetCloseTarget(5)!.Name);
            Assert.Equal("Near", world.Level.GetCloseTarget(int.MaxValue)!.Name);
        }
        else
        {
            // With several foods there is no fallback: an index equal to their number is past the
            // end and gives null.
            Assert.Null(world.Level.GetCloseTarget(foods));
        }
    }

    [Fact]
    public void Close_Targets_Come_In_Distance_Order_Whatever_Order_The_Foods_Registered_In()
    {
        using var world = new GameWorld();
        AddCamera(world);
        world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player");

        // Registered far, near, middle; two at the same distance keep the order they registered in.
        (string Name, float X)[] foods = [("D", -90f), ("A", -40f), ("C", -70f), ("B1", -55f), ("B2", 55f), ("E", -120f)];
        foreach ((string name, float x) in foods)
        {
            world.Food<Bread>(name, new Vector3(x, 0f, 0f));
        }

        world.Frames(1);

        // The distances are 40, 55, 55, 70, 90 and 120. B1 and B2 lie on opposite sides at 55, so
        // only their order of registering can put B1 first.
        string[] expected = ["A", "B1", "B2", "C", "D", "E"];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], world.Level!.GetCloseTarget(i)!.Name);
        }

        Assert.Null(world.Level!.GetCloseTarget(expected.Length));
    }

    [Fact]
    public void Close_Target_Never_Returns_An_Enemy()
    {
        using var world = new GameWorld();
        AddCamera(world);
        world.Pigeon<PlayerController>("Pigeon", Vector3.Zero, "Player");
        world.Pigeon<EnemyAI>("Enemy", new Vector3(-40f, 0f, 0f), "Enemy");
        world.Frames(1);

        // The enemy does count as a target that has to go, so the null below comes from passing it
        // over and not from an empty list.
        Assert.Equal(1, world.Level!.TargetCount);
        Assert.Null(world.Level.GetCloseTarget(0));
    }

    [Fact]
    public void Effect_Templates_Are_Instantiated_Once_Unless_An_Object_Of_That_Name_Is_Active()
    {
        using var world = new GameWorld(withLevel: false);
        Resources resources = world.Engine.Scenes.Resources;
        var config = new Config
        {
            enemyDamageEffect = resources.LoadTemplate("content/templates/effects/EnemyDamageEffect.json"),
            friendDamageEffect = resources.LoadTemplate("content/templates/effects/FriendDamageEffect.json"),
            enemyDeathEffect = resources.LoadTemplate("content/templates/effects/EnemyDeathEffect.json"),
            friendDeathEffect = resources.LoadTemplate("content/templates/effects/FriendDeathEffect.json"),
        };
        // The configs must be in place before the LevelService is added, since it makes the
        // effects at that point; no frame runs before they are counted.
        ServiceSlots.Config = new FixedConfigs(config);
        // A bare object with the name of one effect, which must keep that effect's template from
        // being instantiated.
        world.Engine.CreateObject("EnemyDeathEffect");

        world.Engine.CreateObject("Level").AddComponent<LevelService>();

        var all = new List<SceneObject>();
        world.Engine.GetActiveObjects(all);
        Assert.Equal(1, all.Count(o => o.Name == "EnemyDamageEffect"));
        Assert.Equal(1, all.Count(o => o.Name == "FriendDeathEffect"));
        Assert.Equal(1, all.Count(o => o.Name == "EnemyDeathEffect"));
        // The default tag shows that the single object left is the bare one made above and not an
        // instance of the template.
        Assert.Equal("Untagged", all.Single(o => o.Name == "EnemyDeathEffect").Tag);
    }

    /// <summary>
    /// The camera stands 10 up and 8 back, tilted by 45 degrees, so it sees the ground around the
    /// player but not foods 40 units to the side. The main camera tag is set so that the level can
    /// find it.
    /// </summary>
    private static void AddCamera(GameWorld world)
    {
        SceneObject camera = world.Engine.CreateObject("Camera");
        camera.Tag = Camera.MAIN_CAMERA_TAG;
        camera.Transform.Position = new Vector3(0f, 10f, -8f);
        camera.Transform.Rotation = VectorMath.FromEuler(45f, 0f, 0f);
        camera.AddComponent<Camera>();
    }

    /// <summary>
    /// Hands out the one config it was given, so a test decides exactly which effect templates the
    /// level sees.
    /// </summary>
    private sealed class FixedConfigs(Config config) : IConfigsContainer
    {
        public Config Game => config;
    }
}
