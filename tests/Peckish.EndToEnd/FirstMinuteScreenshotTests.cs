/*
 * Plays a short scripted walk inside the test process and checks it through both object state and
 * pixels. The test builds the engine on a real window device, puts a ScriptedInput into the input
 * system, and moves the game on only through the nested Run, which sets keys and ticks the loop.
 * The steps build on each other: each walk starts where the one before left the pigeon, so their
 * order matters.
 */
using System.Numerics;
using Peckish.Framework;
using Peckish.Gameplay;
using Peckish.Visuals;
using Perch.Core;
using Perch.Input;
using Perch.Raylib;
using Perch.Rendering;
using Perch.UI;

namespace Peckish.EndToEnd;

/// <summary>
/// The first minute of level 1 in a real window, played with scripted keys through the real input path: the
/// hint before the first move, a tree crown faded while the pigeon walks behind it, and a peck with the health
/// bar out of the way. Set PECKISH_SCREENSHOTS to a folder to keep the pictures.
/// </summary>
[Collection(RaylibWindowCollection.NAME)]
public class FirstMinuteScreenshotTests
{
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    [SkippableFact]
    public void Level_1_Shows_The_Hint_Fades_The_Tree_And_Keeps_The_Bar_Off_The_Food()
    {
        Skip.If(!DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string? keep = Environment.GetEnvironmentVariable("PECKISH_SCREENSHOTS");
        string folder = keep ?? Path.Combine(Path.GetTempPath(), "peckish-first-minute-" + Guid.NewGuid().ToString("N"));
        string data = DesktopProcess.NewDataDir();
        Directory.CreateDirectory(folder);
        try
        {
            var device = new RaylibDevice(new RaylibDeviceOptions { Width = WIDTH, Height = HEIGHT, IsAudioEnabled = false });
            using Engine engine = PeckishGame.Create(
                new EngineOptions { ContentRoot = DesktopProcess.ExecutableFolder, Device = device, Seed = 1 },
                new GameOptions { DataDir = data, StartScene = 4 });
            var input = new ScriptedInput();
            // Set before the test's first tick; Run changes keys on this same object, and that is
            // how they reach the game.
            engine.GetSystem<InputSystem>().Script = input;
            var run = new Run(engine, input);

            run.Frames(60);
            LevelHint hint = engine.FindFirst<LevelHint>()!;
            Assert.True(hint.SceneObject.ActiveSelf);
            ScreenshotPng hintShot = run.Screenshot(Path.Combine(folder, "level1-hint.png"));

            // White lettering with a dark green outline in the band the hint covers (22–34 % up the screen).
            int top = (int)(HEIGHT * (1f - 0.34f));
            // Rows count down from the top, so 34 % up becomes row 633 and 22 % up row 748 of 960.
            int bottom = (int)(HEIGHT * (1f - 0.22f));
            int letters = hintShot.Count(0, top, WIDTH, bottom, (r, g, b) => r > 235 && g > 235 && b > 235);
            int outline = hintShot.Count(0, top, WIDTH, bottom, (r, g, b) => g > r + 30 && g > b + 30 && g < 130);
            Assert.True(letters > 800 && outline > 800, "hint pixels: " + letters + " letters, " + outline + " outline");

            // Along the path's edge to the first tree, then towards the camera until its crown hides the pigeon.
            Transform player = Services.Level.Player!.Transform;
            OccluderFade tree = engine.FindObject("Tree1")!.GetComponent<OccluderFade>()!;
            run.HoldUntil(Key.D, () => player.Position.X >= 4.0f);
            Assert.False(hint.SceneObject.ActiveSelf);
            run.HoldUntil(Key.S, () => player.Position.Z <= -6.3f);
            // The fade needs time once the crown hides the pigeon, and the alpha below is compared
            // to three decimals, so it must have settled.
            run.Frames(30);
            Assert.True(tree.IsHiding);
            Assert.Equal(tree.fadedAlpha, tree.Visibility, 3);
            run.Screenshot(Path.Combine(folder, "level1-tree-faded.png"));

            // Back out and up the path into the nearest bread, until the first peck lands.
            run.HoldUntil(Key.A, () => player.Position.X <= 1.5f);
            Food bread = Nearest<Food>(engine, player.Position);
            int health = bread.health;
            run.SteerUntil(player, bread.Transform, () => bread.health < health);
            Assert.True(bread.health < health, "no peck landed");
            run.Frames(2);
            run.Screenshot(Path.Combine(folder, "level1-peck.png"));

            Camera camera = Camera.FindMain(engine)!;
            RectTransform bar = player.Find("HealthBar")!.SceneObject.GetComponent<RectTransform>()!;
            Span<Vector3> corners = stackalloc Vector3[4];
            bar.GetWorldCorners(corners);
            (Vector2 barMin, Vector2 barMax) = ScreenBox(camera, corners);
            Span<Vector3> breadCorners = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick the signs of x, y and z, giving the eight corners
                // of a box around the bread; i = 5 gives +0.3, -0.2, +0.3.
                breadCorners[i] = bread.Transform.Position + new Vector3((i & 1) == 0 ? -0.3f : 0.3f, (i & 2) == 0 ? -0.2f : 0.2f, (i & 4) == 0 ? -0.3f : 0.3f);
            }

            (Vector2 breadMin, Vector2 breadMax) = ScreenBox(camera, breadCorners);
            // Boxes overlap only when they do so on both axes; the strict comparisons let edges
            // that merely touch pass.
            bool overlaps = barMin.X < breadMax.X && breadMin.X < barMax.X && barMin.Y < breadMax.Y && breadMin.Y < barMax.Y;
            Assert.False(overlaps, "bar " + barMin + ".." + barMax + " over the bread " + breadMin + ".." + breadMax);
        }
        finally
        {
            // A folder named by the variable stays with its pictures; the temporary one goes, even
            // when an assertion failed.
            if (keep is null)
            {
                Directory.Delete(folder, recursive: true);
            }

            Directory.Delete(data, recursive: true);
        }
    }

    private static T Nearest<T>(Engine engine, Vector3 from)
        where T : Component
    {
        var all = new List<T>();
        engine.FindAll(all);
        return all.OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, from)).First();
    }

    private static (Vector2 Min, Vector2 Max) ScreenBox(Camera camera, ReadOnlySpan<Vector3> points)
    {
        // The start values are inverted so that the first point replaces both; with no points the
        // inverted box would be returned.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Vector3 p in points)
        {
            Vector3 s = camera.WorldToScreenPoint(p);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }

        return (min, max);
    }

    /// <summary>Frames of the windowed game with keys held as a player would.</summary>
    private sealed class Run(Engine engine, ScriptedInput input)
    {
        /// <summary>
        /// Bounds both key loops, so a blocked pigeon ends in a failed assertion rather than an
        /// endless run.
        /// </summary>
        private const int MAX_FRAMES = 1200;

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                engine.Loop.Tick();
            }
        }

        public ScreenshotPng Screenshot(string path)
        {
            // The picture is written during the tick that follows the request, so the file is
            // looked for only after it.
            engine.Device.Renderer.RequestScreenshot(path);
            engine.Loop.Tick();
            Assert.True(File.Exists(path), "no screenshot at " + path);
            return ScreenshotPng.Load(path);
        }

        /// <summary>
        /// Checks the condition before each tick, so one that already holds costs no frame, and
        /// again at the end, so one met on the last allowed tick still counts. The key is let go
        /// before the assertion.
        /// </summary>
        public void HoldUntil(Key key, Func<bool> isDone)
        {
            input.SetKey(key, true);
            for (int i = 0; i < MAX_FRAMES && !isDone(); i++)
            {
                engine.Loop.Tick();
            }

            input.SetKey(key, false);
            Assert.True(isDone(), "holding " + key + " did not get there");
        }

        /// <summary>
        /// Works out the direction anew each frame. Within 0.2 of the goal on an axis neither key
        /// of that axis is held: an offset of 1.0 on x and 0.1 on z holds D alone. Unlike HoldUntil
        /// it does not assert when the frames run out, so the caller must check the result.
        /// </summary>
        public void SteerUntil(Transform player, Transform goal, Func<bool> isDone)
        {
            for (int i = 0; i < MAX_FRAMES && !isDone(); i++)
            {
                // Once the goal is no longer alive, the zero offset releases all four keys while
                // the loop goes on.
                Vector3 towards = goal.IsAlive() ? goal.Position - player.Position : Vector3.Zero;
                input.SetKey(Key.D, towards.X > 0.2f);
                input.SetKey(Key.A, towards.X < -0.2f);
                input.SetKey(Key.W, towards.Z > 0.2f);
                input.SetKey(Key.S, towards.Z < -0.2f);
                engine.Loop.Tick();
            }

            input.ReleaseAll();
        }
    }
}
