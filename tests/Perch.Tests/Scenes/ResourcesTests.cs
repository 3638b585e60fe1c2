/*
 * Checks how Resources, reached through the engine's scene system, turns a path into an asset.
 * Tests write files under content/resources in a temporary content root, then ask for them by type
 * and by a path relative to that folder, without extension. Comparing instances tells a cached
 * asset from a freshly read one, and the in-memory log shows whether a failed load was reported.
 * The first use of Engine writes project.json and creates the engine, so it comes after the
 * initial files are written.
 */
using Perch.Core;

namespace Perch.Tests.Scenes;

public sealed class ResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no folder, engine, cache or
    /// log line carries over to the next case.
    /// </summary>
    private readonly SceneTestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Data_Asset_Loads_By_Path_Without_Extension_Into_Its_Designer_Fields_And_Is_Cached()
    {
        _content.Write("content/templates/bread.json", """{ "name": "Bread" }""");
        _content.Write("content/resources/Configs/Game.json", """
            // Designers may comment their data.
            { "startFromTitle": true, "heat": { "volume": 0.5 }, "player": "content/templates/bread.json" }
            """);
        var resources = _content.Engine.Scenes.Resources;

        var config = resources.Load<ScnSettingsAsset>("Configs/Game");

        Assert.NotNull(config);
        Assert.True(config.startFromTitle);
        Assert.Equal(0.5f, config.heat.volume);
        // The content path in "player" became a Template. Its name is the lower-case file name,
        // not the "Bread" written inside the file.
        Assert.Equal("bread", config.player!.Name);
        Assert.Same(config, resources.Load<ScnSettingsAsset>("Configs/Game"));
        // The full content path with extension must reach the same cached instance as the short
        // form.
        Assert.Same(config, resources.Load<ScnSettingsAsset>("content/resources/Configs/Game.json"));
    }

    [Fact]
    public void Data_Asset_Field_In_A_Scene_Shares_The_Loaded_Asset()
    {
        _content.Write("content/resources/Game.json", """{ "startFromTitle": true }""");
        var index = _content.AddScene("s", """
            { "objects": [ { "name": "Config", "components": [ { "type": "ScnProbe", "settings": "content/resources/Game.json" } ] } ] }
            """);

        var probe = _content.Engine.Scenes.LoadScene(index)!.Roots[0].GetComponent<ScnProbe>()!;

        Assert.True(probe.settings!.startFromTitle);
        Assert.Same(probe.settings, _content.Engine.Scenes.Resources.Load<ScnSettingsAsset>("Game"));
    }

    [Theory]
    [InlineData("Vornel/Localisation/Data/Klingon")]
    [InlineData("")]
    [InlineData("../project")]
    [InlineData("/etc/passwd")]
    public void Absent_Or_Unsafe_Path_Gives_Null_Not_An_Exception(string path)
    {
        // "../project" would lead from content/resources to content/project.json, which the
        // fixture does write, so null there means the path was refused and not that the file was
        // missing.
        Assert.Null(_content.Engine.Scenes.Resources.Load<ScnSettingsAsset>(path));
        Assert.Null(_content.Engine.Scenes.Resources.Load<string>(path));
        Assert.Equal(0, _content.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Text_File_Loads_As_String()
    {
        _content.Write("content/resources/Notes/credits.txt", "Made with crumbs.");

        Assert.Equal("Made with crumbs.", _content.Engine.Scenes.Resources.Load<string>("Notes/credits"));
    }

    [Fact]
    public void Malformed_Asset_Is_Reported_Once_And_Gives_Null()
    {
        _content.Write("content/resources/Broken.json", """{ "startFromTitle": "yes" }""");
        var resources = _content.Engine.Scenes.Resources;

        Assert.Null(resources.Load<ScnSettingsAsset>("Broken"));
        Assert.Null(resources.Load<ScnSettingsAsset>("Broken"));

        // Single fails on zero lines and on two, so the second Load must give null without logging
        // again.
        var line = _content.Log.Lines.Single();
        Assert.Contains("content/resources/Broken.json", line);
        Assert.Contains("at startFromTitle: expected true or false, got \"yes\"", line);
    }

    [Fact]
    public void Unload_Releases_The_Asset_So_The_Next_Load_Reads_The_File_Again()
    {
        _content.Write("content/resources/Game.json", """{ "startFromTitle": false }""");
        var resources = _content.Engine.Scenes.Resources;
        var first = resources.Load<ScnSettingsAsset>("Game")!;

        _content.Write("content/resources/Game.json", """{ "startFromTitle": true }""");
        // The file has already changed, but the cache still holds the old asset until Unload drops
        // it.
        resources.Unload(first);
        var second = resources.Load<ScnSettingsAsset>("Game")!;

        Assert.NotSame(first, second);
        Assert.True(second.startFromTitle);
    }

    [Fact]
    public void Registered_Loader_Turns_Files_Into_Its_Asset_Type()
    {
        _content.Write("content/resources/Fonts/Round.ttf", "font bytes");
        var resources = _content.Engine.Scenes.Resources;
        // The loader is chosen by the requested type and gets a path with the extension restored,
        // though the caller asks for "Fonts/Round".
        resources.RegisterLoader(path => new FakeFont(Path.GetFileName(path)));

        Assert.Equal("Round.ttf", resources.Load<FakeFont>("Fonts/Round")!.File);
    }

    private sealed record FakeFont(string File);
}
