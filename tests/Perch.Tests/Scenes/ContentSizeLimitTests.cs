namespace Perch.Tests.Scenes;

/// <summary>Content files over the project's size limit are refused by name before they are read.</summary>
public sealed class ContentSizeLimitTests : IDisposable
{
    private const int LIMIT = 2048;
    private readonly SceneTestContent _content = new();

    public ContentSizeLimitTests() => _content.ProjectExtras += ", \"content\": { \"maxFileBytes\": " + LIMIT + " }";

    public void Dispose() => _content.Dispose();

    // A scene padded with a comment to just over the limit: the check must not depend on what the bytes are.
    private static string Padded(string json, int size) => json + "//" + new string('x', size - json.Length - 2);

    public static TheoryData<string, string, string> OversizeFiles() => new()
    {
        { "scene", "content/scenes/big.json", """{ "objects": [ { "name": "Big" } ] }""" },
        { "template", "content/templates/big.json", """{ "name": "Big" }""" },
        { "data asset", "content/resources/Big.json", """{ "startFromTitle": true }""" },
        { "clip", "content/audio/big.json", """{ "layers": [ { "wave": "sine" } ] }""" },
    };

    [Theory]
    [MemberData(nameof(OversizeFiles))]
    public void File_Over_The_Limit_Is_Refused_By_Name_And_The_Rest_Goes_On(string kind, string path, string json)
    {
        _content.Write(path, Padded(json, LIMIT + 1));
        string objects = kind switch
        {
            "template" => """{ "name": "Fine" }, { "template": "content/templates/big.json" }""",
            "data asset" => """{ "name": "Fine", "components": [ { "type": "ScnProbe", "settings": "content/resources/Big.json" } ] }""",
            "clip" => """{ "name": "Fine", "components": [ { "type": "ScnProbe", "clip": "content/audio/big.json" } ] }""",
            _ => """{ "name": "Fine" }""",
        };
        int index = kind == "scene" ? _content.AddScene("big", File.ReadAllText(Path.Combine(_content.Root, path))) : _content.AddScene("s", "{ \"objects\": [ " + objects + " ] }");

        var scene = _content.Engine.Scenes.LoadScene(index);

        string expected = path + ": the file is " + (LIMIT + 1) + " bytes, more than the " + LIMIT + " a content file may have";
        Assert.Contains(_content.Log.Lines, l => l.Contains(expected, StringComparison.Ordinal));

        // A scene or a data asset it needs is this file's loss; a template instance or a clip costs only itself.
        Assert.Equal(kind is "template" or "clip", scene is not null);
    }

    [Fact]
    public void File_At_The_Limit_Loads()
    {
        int index = _content.AddScene("edge", Padded("""{ "objects": [ { "name": "Edge" } ] }""", LIMIT));

        Assert.NotNull(_content.Engine.Scenes.LoadScene(index));
        Assert.NotNull(_content.Engine.FindObject("Edge"));
    }
}
