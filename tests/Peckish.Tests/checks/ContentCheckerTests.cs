/*
 * Tests the content checker from both sides: the shipped content must yield no problems, and each
 * deliberately damaged copy must make it fail with a line naming the trouble. Every row of Broken
 * carries a damaging action; the theory makes a temporary copy with CopyOfContent, applies the
 * action, runs the checker on it and deletes the copy. The edit helpers parse a JSON file, let a
 * callback change its node tree in place and write it back, so the build's own content stays
 * untouched.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Peckish.Checks;

namespace Peckish.Tests.Checks;

public class ContentCheckerTests
{
    private const string LEVEL1 = "content/scenes/level01.json";
    private const string BREAD = "content/templates/bread.json";

    /// <summary>
    /// The content JSON may hold comments and trailing commas, which the parser rejects by default.
    /// Comments are skipped, so they are gone from a file once an edit helper has written it back.
    /// </summary>
    private static readonly JsonDocumentOptions s_lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void The_Shipped_Content_Is_Clean()
    {
        List<ContentProblem> problems = ContentChecker.Check(AppContext.BaseDirectory, out int files);

        // An empty problem list would also come from a checker that found no files, so the count
        // has to show that it read a real set.
        Assert.True(files > 20, "the checker read " + files + " files");
        Assert.Empty(problems);
    }

    /// <summary>
    /// The columns are the reason shown when the check passes, the damage to do, a text the report
    /// line must hold and the start of that line.
    /// </summary>
    public static TheoryData<string, Action<string>, string, string> Broken => new()
    {
        {
            "a template cut off mid-file", root => Cut(root, "content/templates/props/bench.json"),
            "content/templates/props/bench.json", "error:"
        },
        {
            "a field that does not exist", root => EditLevel1(root, objects => Food(objects)["components"] =
                new JsonArray(new JsonObject { ["type"] = "Bread", ["healthh"] = 3 })),
            "healthh", "error:"
        },
        {
            "a template path that leads nowhere", root => EditLevel1(root, objects => Food(objects)["template"] = "content/templates/breadd.json"),
            "breadd.json", "error:"
        },
        {
            "food outside the park", root => EditLevel1(root, objects => Food(objects)["position"] = new JsonArray(200, -0.35, 200)),
            "out of the player's reach", "warning:"
        },
        {
            "a level with nothing to eat or beat", root => EditLevel1(root, RemoveFood),
            "no way to win", "warning:"
        },
        {
            "the player placed inside a wall", root => EditLevel1(root, objects =>
            {
                // The first piece of the west hedge row stands where the row begins.
                JsonObject wall = objects.OfType<JsonObject>().First(o => (string?)o["name"] == "HedgeW");
                JsonObject player = objects.OfType<JsonObject>().First(o => (string?)o["name"] == "Player");
                // A JsonNode can have only one parent, so the hedge's start point is cloned;
                // assigning the node itself would throw.
                player["position"] = wall["row"]!["from"]!.DeepClone();
            }),
            "\"Player\"", "warning:"
        },
        {
            "a level without a place", root => EditLevel1(root, objects => LevelService(objects).Remove("place")),
            "names no place", "warning:"
        },
        {
            "a place that is not a text id", root => EditLevel1(root, objects => LevelService(objects)["place"] = "place.moon"),
            "\"place.moon\" is not a text id", "warning:"
        },
        {
            "a place one language's table lacks", root => EditTable(root, "Korean", entries => entries.Remove(entries.OfType<JsonObject>().First(e => (string?)e["Id"] == "place.park"))),
            "no text in the Korean table", "warning:"
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_Broken_File_Is_Named_In_One_Line(string why, Action<string> breakContent, string named, string kind)
    {
        string root = CopyOfContent();
        try
        {
            breakContent(root);
            var output = new StringWriter();

            int exit = ContentChecker.Run(root, output);

            string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Warnings count as failure too: rows that expect "warning:" also need exit code 1.
            Assert.True(exit == 1, why + ": the check passed");
            // Kind and name must be on the same line; further lines are allowed, as one break can
            // lead to several reports.
            Assert.Contains(lines, line => line.StartsWith(kind, StringComparison.Ordinal) && line.Contains(named, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static JsonObject Food(JsonArray objects) =>
        objects.OfType<JsonObject>().First(o => (string?)o["template"] == BREAD);

    /// <summary>
    /// Looks through the components of all objects; one without a components list adds nothing.
    /// First throws when no LevelService exists, so an edit cannot silently do nothing.
    /// </summary>
    private static JsonObject LevelService(JsonArray objects) =>
        objects.OfType<JsonObject>().SelectMany(o => o["components"]?.AsArray().OfType<JsonObject>() ?? [])
            .First(c => (string?)c["type"] == "LevelService");

    private static void RemoveFood(JsonArray objects)
    {
        // ToList finishes the search before the first removal, since changing the array while
        // enumerating it would throw. Matching on part of the path catches variants of bread and
        // donut alike.
        foreach (JsonObject food in objects.OfType<JsonObject>().Where(o => ((string?)o["template"])?.Contains("bread", StringComparison.Ordinal) == true
            || ((string?)o["template"])?.Contains("donut", StringComparison.Ordinal) == true).ToList())
        {
            objects.Remove(food);
        }
    }

    private static void EditLevel1(string root, Action<JsonArray> edit)
    {
        string path = Path.Combine(root, LEVEL1);
        JsonNode scene = JsonNode.Parse(File.ReadAllText(path), documentOptions: s_lenient)!;
        edit(scene["objects"]!.AsArray());
        File.WriteAllText(path, scene.ToJsonString());
    }

    private static void EditTable(string root, string language, Action<JsonArray> edit)
    {
        string path = Path.Combine(root, "content/resources/Vornel/Localisation/Data", language + ".json");
        JsonNode table = JsonNode.Parse(File.ReadAllText(path), documentOptions: s_lenient)!;
        edit(table["LocalisationData"]!.AsArray());
        File.WriteAllText(path, table.ToJsonString());
    }

    private static void Cut(string root, string file)
    {
        string path = Path.Combine(root, file);
        string text = File.ReadAllText(path);
        // Keeps the first half of the characters, 50 of 101 say, which leaves the JSON object
        // unclosed.
        File.WriteAllText(path, text[..(text.Length / 2)]);
    }

    // The checker reads content/ under a root: a private copy of the shipped one, fonts and sounds left out.
    private static string CopyOfContent()
    {
        string root = Path.Combine(Path.GetTempPath(), "peckish-content-" + Guid.NewGuid().ToString("N"));
        string source = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, "content", Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return root;
    }
}
