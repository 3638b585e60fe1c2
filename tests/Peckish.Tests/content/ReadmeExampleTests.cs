/*
 * Takes the two JSON examples out of content/README.md, adds them to a temporary copy of the
 * content and proves that they work as written. The content checker must accept the copy first;
 * then the game starts straight in the example scene and the test counts and inspects the objects
 * built from it. CopyOfContentWithExample must add the scene to the build list before BuildIndexOf
 * can find its index.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Peckish.Checks;
using Peckish.Framework;
using Peckish.Gameplay;
using Peckish.Visuals;
using Perch.Core;

namespace Peckish.Tests.Content;

/// <summary>The worked example of content/README.md, read from the README itself, loads as the game loads a level.</summary>
public class ReadmeExampleTests
{
    private const string TEMPLATE = "content/templates/bun.json";
    private const string SCENE = "content/scenes/picnic.json";
    private static readonly JsonDocumentOptions s_lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void The_Worked_Example_Passes_The_Content_Check_And_Plays_As_Written()
    {
        string root = CopyOfContentWithExample();
        try
        {
            var output = new StringWriter();
            int exit = ContentChecker.Run(root, output);
            Assert.True(exit == 0, output.ToString());

            // Static service state left by other tests would leak into this game, so it is cleared
            // before Create.
            ServiceSlots.ResetForTests();
            ServicesEvents.ResetForTests();
            var log = new MemoryLogSink();
            int picnic = BuildIndexOf(root, SCENE);
            using Engine engine = PeckishGame.Create(
                new EngineOptions { ContentRoot = root, Device = new HeadlessDevice(1.0 / 60.0), LogSinks = [log] },
                new GameOptions { DataDir = Path.Combine(root, "data"), StartScene = picnic });
            engine.RunFrames(10);

            Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
            var buns = new List<Bread>();
            engine.FindAll(buns);
            Assert.Equal(3, buns.Count);
            // Order sorts the values, so the order in which the buns are found does not matter.
            Assert.Equal([2, 2, 3], buns.Select(b => b.health).Order());

            // Placed at y = 0, the template's offset stands it on the ground, where it stays.
            Bread first = buns.Single(b => b.Transform.Position.Z < 0f);
            Assert.Equal(new Vector3(0f, 0.2f, -1f), first.Transform.Position, new Vector3Tolerance(0.02f));
            SceneObject big = engine.FindObject("Big Bun")!;
            Assert.Equal(engine.Scenes.Settings.NameToLayer("Food"), big.Transform.Find("Whole")!.SceneObject.Layer);
            Assert.True(big.Transform.Find("Sign")!.SceneObject.GetComponent<Billboard>()!.Enabled);
            Assert.All(buns.Where(b => b.SceneObject != big), b => Assert.False(b.Transform.Find("Sign")!.SceneObject.GetComponent<Billboard>()!.Enabled));

            // 12 by 16 with pieces about 4 long: three on each short side, four on each long one.
            Assert.Equal(14, CountNamed(engine, "Fence"));
            Assert.Equal(5, CountNamed(engine, "Flowers"));
        }
        finally
        {
            // The engine is declared inside the try, so it is disposed before this runs; the
            // game's data folder lies under root and goes too.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Tries the names with 0 to 39 appended, such as Fence0 to Fence39, so gaps and the first
    /// number do not matter, but a piece numbered 40 or more is not counted.
    /// </summary>
    private static int CountNamed(Engine engine, string name) =>
        Enumerable.Range(0, 40).Count(i => engine.FindObject(name + i) != null);

    /// <summary>The README's fenced block that follows the line naming the file.</summary>
    private static string ExampleFile(string readme, string contentPath)
    {
        // Finds a line starting with the path in backticks, skips as few lines as possible to the
        // next json fence and takes the text up to the closing fence. Multiline lets the caret
        // match at each line's start; Singleline lets the body run over several lines.
        Match match = Regex.Match(readme, "^`" + Regex.Escape(contentPath) + "`[^\n]*\n(?:[^\n]*\n)*?```json\n(?<body>.*?)\n```", RegexOptions.Multiline | RegexOptions.Singleline);
        Assert.True(match.Success, "content/README.md has no example of " + contentPath);
        return match.Groups["body"].Value;
    }

    private static string CopyOfContentWithExample()
    {
        string root = Path.Combine(Path.GetTempPath(), "peckish-readme-" + Guid.NewGuid().ToString("N"));
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, "content", Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        string readme = File.ReadAllText(Path.Combine(source, "README.md"));
        File.WriteAllText(Path.Combine(root, TEMPLATE), ExampleFile(readme, TEMPLATE));
        File.WriteAllText(Path.Combine(root, SCENE), ExampleFile(readme, SCENE));

        string projectPath = Path.Combine(root, "content/project.json");
        JsonNode project = JsonNode.Parse(File.ReadAllText(projectPath), documentOptions: s_lenient)!;
        // Added at the end, so the indexes of the shipped scenes stay as they are; after a list of
        // 10 the example gets index 10.
        project["build"]!.AsArray().Add(SCENE);
        File.WriteAllText(projectPath, project.ToJsonString());
        return root;
    }

    private static int BuildIndexOf(string root, string scene)
    {
        JsonNode project = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "content/project.json")), documentOptions: s_lenient)!;
        // IndexOf gives -1 when the scene is not listed.
        return project["build"]!.AsArray().Select(e => (string?)e).ToList().IndexOf(scene);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must have equal hash codes, and nearness cannot be hashed,
        /// so all share one code.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
