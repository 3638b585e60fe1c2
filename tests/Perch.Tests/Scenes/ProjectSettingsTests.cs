/*
 * Checks how ProjectSettings reads the project file: the game's real file through Load, and short
 * JSON texts through Parse. Together the tests fix the values a game gets when it leaves keys out
 * and the errors it gets for bad ones. Parse's second argument names the source and appears in the
 * error messages.
 */
using Perch.Scenes;

namespace Perch.Tests.Scenes;

public sealed class ProjectSettingsTests
{
    [Fact]
    public void The_Games_Project_File_Loads_With_Its_Window_And_Physics_Defaults()
    {
        // This is the game's own file, so changing its window size, title, step or the layers and
        // tags checked here means changing this test too.
        var settings = ProjectSettings.Load(FindRepositoryFile("content/project.json"));

        Assert.Equal(0.02f, settings.FixedStepSeconds);
        Assert.True(settings.MaxStepsPerFrame > 0);
        Assert.Equal((540, 960, "Peckish"), (settings.WindowWidth, settings.WindowHeight, settings.WindowTitle));
        Assert.Equal(0, settings.NameToLayer("Default"));
        Assert.Equal("UI", settings.LayerToName(5));
        Assert.True(settings.HasTag("Player"));
        Assert.Equal(System.Text.Json.JsonValueKind.Object, settings.AudioMixer.ValueKind);
    }

    [Fact]
    public void Collision_Matrix_Lists_Pairs_That_Do_Not_Collide_Both_Ways()
    {
        // Layer numbers are positions in the list: Default 0, Ground 1, Ghost 2. The Ghost and
        // Ground pair is written once but must hold in both directions.
        var settings = ProjectSettings.Parse("""
            { "layers": ["Default", "Ground", "Ghost"], "layerCollisionIgnore": [["Ghost", "Ground"], ["Ghost", "Ghost"]] }
            """, "test");

        Assert.False(settings.LayersCollide(2, 1));
        Assert.False(settings.LayersCollide(1, 2));
        Assert.False(settings.LayersCollide(2, 2));
        Assert.True(settings.LayersCollide(0, 2));
        Assert.True(settings.LayersCollide(1, 1));
        // The mask has one bit per layer. 0b110 picks Ground (bit 1) and Ghost (bit 2), both
        // ignored by Ghost, so neither bit may be set.
        Assert.Equal(0u, settings.CollisionMask(2) & 0b110u);
    }

    [Fact]
    public void Missing_Sections_Give_Defaults()
    {
        var settings = ProjectSettings.Parse("{}", "test");

        Assert.Empty(settings.BuildList);
        Assert.Equal(0.02f, settings.FixedStepSeconds);
        Assert.Equal("Ingore Raycast", settings.LayerToName(2));
        // An empty name finds no layer and gives -1 instead of an exception.
        Assert.Equal(-1, settings.NameToLayer(""));
        Assert.Contains("Untagged", settings.Tags);
        Assert.Equal(4 * 1024 * 1024, settings.MaxContentFileBytes);
        Assert.Equal((540, 960, ""), (ProjectSettings.Default.WindowWidth, ProjectSettings.Default.WindowHeight, ProjectSettings.Default.WindowTitle));
        Assert.True(ProjectSettings.Default.IsMultisampled);
        // Multisampling is on unless the file writes false.
        Assert.False(ProjectSettings.Parse("{ \"window\": { \"msaa\": false } }", "content/project.json").IsMultisampled);
    }

    /// <summary>
    /// Covers text that is not JSON, wrong types, values out of range, and names that are repeated
    /// or unknown. A fixed step of 0 is refused, so the lower bound is exclusive.
    /// </summary>
    [Theory]
    [InlineData("{ \"build\": [ ", "malformed JSON")]
    [InlineData("{ \"build\": [\"scenes/boot.json\"] }", "\"build\": \"scenes/boot.json\" is not a scene path")]
    [InlineData("{ \"build\": [\"content/a.json\", \"content/a.json\"] }", "\"content/a.json\" is listed twice")]
    [InlineData("{ \"layers\": [\"Default\", \"Default\"] }", "\"layers\": \"Default\" names two layers")]
    [InlineData("{ \"layerCollisionIgnore\": [[\"Default\", \"Lava\"]] }", "\"layerCollisionIgnore\": \"Lava\" is not a layer name")]
    [InlineData("{ \"physics\": { \"fixedStep\": 0 } }", "\"physics.fixedStep\": expected seconds between 0 and 1, got 0")]
    [InlineData("{ \"physics\": { \"maxStepsPerFrame\": -2 } }", "\"physics.maxStepsPerFrame\": expected a whole number above 0")]
    [InlineData("{ \"window\": { \"title\": 7 } }", "\"window.title\": expected a string, got 7")]
    [InlineData("{ \"content\": { \"maxFileBytes\": 0 } }", "\"content.maxFileBytes\": expected a whole number above 0, got 0")]
    [InlineData("{ \"window\": { \"msaa\": \"4x\" } }", "\"window.msaa\": expected true or false, got \"4x\"")]
    public void Broken_Settings_Name_The_Key(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => ProjectSettings.Parse(json, "content/project.json"));

        Assert.StartsWith("PROJECT: content/project.json", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Climbs from the test's output folder towards the drive root and returns the nearest match,
    /// so it does not depend on the working directory or the depth of the build folder.
    /// </summary>
    private static string FindRepositoryFile(string relative)
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, relative);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("not found above the test folder", relative);
    }
}
