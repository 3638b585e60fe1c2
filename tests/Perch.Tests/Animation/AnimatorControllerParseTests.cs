/*
 * Tests how AnimatorController reads its JSON. Bad content must raise InvalidDataException with a
 * message naming the fault, and the theory goes through the faults one row at a time. The
 * remaining tests parse good content: the controller's own warm-up text and the example in the
 * animation README, which ties that document to the parser.
 */
using Perch.Animation;

namespace Perch.Tests.Animation;

public class AnimatorControllerParseTests
{
    /// <summary>
    /// A valid clip named C that is pasted into the rows below as raw text. The replacement is
    /// case-sensitive, so the "clip" and "clips" keys in the same rows stay untouched.
    /// </summary>
    private const string CLIP = """{ "name": "C", "curves": [ { "path": "A", "property": "scaleX", "keys": [ { "time": 0, "value": 1 } ] } ] }""";

    /// <summary>
    /// Some rows with a broken clip also have no states and still expect the clip's message, so
    /// clip faults must be found before the missing states are reported. The row with the misspelt
    /// "sped" shows that unknown members are refused, not ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "clips": [], "states": [] }""", "no states")]
    [InlineData("""{ "clips": [], "states": [ { "name": "S", "clip": "Missing" } ] }""", "\"Missing\", which is not defined")]
    [InlineData("""{ "clips": [ CLIP, CLIP ], "states": [ { "name": "S", "clip": "C" } ] }""", "defined twice")]
    [InlineData("""{ "clips": [ CLIP ], "states": [ { "name": "S", "clip": "C" }, { "name": "S", "clip": "C" } ] }""", "repeated name")]
    [InlineData("""{ "clips": [ CLIP ], "states": [ { "name": "S", "clip": "C" } ], "defaultState": "T" }""", "default state \"T\"")]
    [InlineData("""{ "clips": [ CLIP ], "states": [ { "name": "S", "clip": "C" } ], "transitions": [ { "from": "S", "to": "X", "exitTime": 1 } ] }""", "leads to a state")]
    [InlineData("""{ "clips": [ CLIP ], "states": [ { "name": "S", "clip": "C" } ], "transitions": [ { "from": "*", "to": "S", "conditions": [ { "parameter": "Nope", "value": true } ] } ] }""", "\"Nope\", which is not declared")]
    [InlineData("""{ "clips": [ CLIP ], "states": [ { "name": "S", "clip": "C" } ], "transitions": [ { "from": "*", "to": "S" } ] }""", "neither conditions nor an exit time")]
    [InlineData("""{ "clips": [ CLIP ], "states": [ { "name": "S", "clip": "C", "speed": -1 } ] }""", "speed -1")]
    [InlineData("""{ "clips": [ CLIP ], "states": [ { "name": "S", "clip": "C" } ], "transitions": [ { "from": "S", "to": "S", "exitTime": 1, "fadeSeconds": -1 } ] }""", "fade of -1")]
    [InlineData("""{ "clips": [ { "name": "C", "curves": [ { "property": "spin", "keys": [] } ] } ], "states": [] }""", "not valid JSON")]
    [InlineData("""{ "clips": [ { "name": "C", "curves": [ { "keys": [] } ] } ], "states": [] }""", "has no property")]
    [InlineData("""{ "clips": [ CLIP ], "states": [ { "name": "S", "clip": "C", "sped": 2 } ] }""", "not valid JSON")]
    [InlineData("""{ "clips": [ { "name": "C", "curves": [ { "property": "scaleX", "keys": [] }, { "property": "scaleX", "keys": [] } ] } ], "states": [] }""", "two curves")]
    [InlineData("""not json""", "not valid JSON")]
    public void Parse_Rejects_Bad_Content_With_A_Message_Saying_What(string json, string expectedPart)
    {
        // Assert.Throws accepts only this exact type, so even text that is not JSON must arrive as
        // InvalidDataException and not as the JSON reader's own exception.
        var error = Assert.Throws<InvalidDataException>(() => AnimatorController.Parse(json.Replace("CLIP", CLIP, StringComparison.Ordinal)));

        Assert.Contains(expectedPart, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Warm_Up_Reads_Its_Own_Controller_Without_A_Fault()
    {
        // Its text is part of the format's code: a change to the format that it no longer matches shows here, not as
        // a start-up warm-up failing in silence on a worker.
        Assert.Null(Record.Exception(AnimatorController.WarmUp));
    }

    [Fact]
    public void Parse_Reads_The_Documented_Example()
    {
        string readme = File.ReadAllText(Path.Combine(FindRepositoryRoot(), "src", "Perch", "Animation", "README.md"));
        // Moved past the opening fence, so the search for the closing one does not find the
        // opening one again.
        int start = readme.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        int end = readme.IndexOf("```", start, StringComparison.Ordinal);

        AnimatorController controller = AnimatorController.Parse(readme[start..end]);

        // These numbers describe the README's example, so editing the first JSON block there means
        // updating them here, including the order of its clips.
        Assert.Equal(["Run", "Attack"], controller.ParameterNames);
        Assert.Equal("Idle", controller.DefaultState);
        Assert.Equal(3, controller.States.Count);
        Assert.Equal(0.4f, controller.Clips[1].LengthSeconds, 5);
        Assert.Equal(0.25f, controller.Clips[2].LengthSeconds, 5);
        Assert.Contains(new AnimationBinding("Body/LegL", AnimatedProperty.RotationX), controller.Bindings);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Peckish.slnx. GetDirectoryName
    /// gives null above the root, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        string? directory = AppContext.BaseDirectory;
        while (directory is not null && !File.Exists(Path.Combine(directory, "Peckish.slnx")))
        {
            // When the base directory ends in a separator, the first step only strips it, so the
            // same folder is checked twice before the climb begins.
            directory = Path.GetDirectoryName(directory);
        }

        return directory ?? throw new InvalidOperationException("Repository root not found above the test binaries.");
    }
}
