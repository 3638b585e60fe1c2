/*
 * Checks how LevelPlaces reads the place name out of a scene's JSON text without loading the
 * scene.
 */
using Peckish.Framework;

namespace Peckish.Tests.Framework;

public sealed class LevelPlacesTests
{
    /// <summary>
    /// Comments, trailing commas, a type with its namespace, the key "_place" and nested children
    /// are all accepted. In the fourth case the first LevelService has no place, and the answer is
    /// null although a later one names a town: the first service decides. An empty or numeric
    /// place, a longer type name, text that breaks off and a root that is no object give null too,
    /// not an exception.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "Level", "components": [ { "type": "LevelService", "place": "place.town" } ] } ] }""", "place.town")]
    [InlineData("""{ /* a comment */ "objects": [ { "name": "Sun" }, { "name": "Level", "components": [ { "type": "Peckish.Framework.LevelService", "_place": "place.park", }, ], }, ] }""", "place.park")]
    [InlineData("""{ "objects": [ { "name": "Root", "children": [ { "name": "Level", "components": [ { "type": "LevelService", "place": "place.market" } ] } ] } ] }""", "place.market")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "type": "LevelService" } ] }, { "name": "B", "components": [ { "type": "LevelService", "place": "place.town" } ] } ] }""", null)]
    [InlineData("""{ "objects": [ { "name": "Level", "components": [ { "type": "LevelService", "place": "" } ] } ] }""", null)]
    [InlineData("""{ "objects": [ { "name": "Level", "components": [ { "type": "LevelServiceX", "place": "place.town" } ] } ] }""", null)]
    [InlineData("""{ "objects": [ { "name": "Level", "components": [ { "type": "LevelService", "place": 7 } ] } ] }""", null)]
    [InlineData("""{ "objects": [ { "name": "Level", "components": [ { "type": "LevelService", "place": "place.town" """, null)]
    [InlineData("""[ 1, 2 ]""", null)]
    public void The_First_Level_Service_Of_The_File_Names_The_Place(string sceneText, string? expected) =>
        Assert.Equal(expected, LevelPlaces.FromSceneText(sceneText));
}
