/*
 * Checks the caption under the game UI, which joins the scene's place name and the level number in
 * the current language. The cases boot the game through a GameHarness that is disposed after the
 * test, writing the stored level before the start, and then read the Caption text. They cover a
 * start in the device's language, a language change during play, and a stored level beyond the end
 * of the build.
 */
using Peckish.Framework;
using Perch.Scenes;
using Perch.UI;
using Vornel.Localisation;

namespace Peckish.Tests.UI;

public sealed class LevelCaptionTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static Text Caption => Services.UI.Game.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Text>()!;

    /// <summary>
    /// In these rows the build index is the stored level plus 3, because level 1 is the scene at
    /// index 4: index 12 goes with level 9, index 18 with level 15.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", 12, 9, "TOWN SQUARE · LEVEL 9")]
    [InlineData("ja_JP.UTF-8", 12, 9, "町の広場・ステージ 9")]
    [InlineData("en_US.UTF-8", 4, 1, "PARK · LEVEL 1")]
    [InlineData("fr_FR.UTF-8", 4, 1, "PARC · NIVEAU 1")]
    [InlineData("de_DE.UTF-8", 18, 15, "MARKT · LEVEL 15")]
    [InlineData("zh_CN.UTF-8", 18, 15, "市场 · 第 15 关")]
    [InlineData("ru_RU.UTF-8", 12, 9, "ПЛОЩАДЬ · УРОВЕНЬ 9")]
    public void The_Caption_Names_The_Scenes_Place_In_The_Devices_Language(string locale, int buildIndex, int stored, string expected)
    {
        _game.WriteStoredLevel(stored);
        _game.DeviceLocale = locale;
        _game.StartLevel(buildIndex);

        Assert.Equal(expected, Caption.Value);
    }

    // The places no level of the build uses yet, and a scene without a place or with an unknown one. A language
    // change asks the level scene again, as the settings' language list does.
    [Theory]
    [InlineData("place.seaside", LanguageType.English, "SEASIDE · LEVEL 3")]
    [InlineData("place.winter", LanguageType.Korean, "겨울 공원 · 스테이지 3")]
    [InlineData("place.winter", LanguageType.Italian, "PARCO INNEVATO · LIVELLO 3")]
    [InlineData("place.seaside", LanguageType.Turkish, "SAHİL · BÖLÜM 3")]
    [InlineData("", LanguageType.English, "LEVEL 3")]
    [InlineData("place.moon", LanguageType.Japanese, "ステージ 3")]
    public void Each_Place_Or_None_Shows_In_Every_Language(string place, LanguageType language, string expected)
    {
        _game.WriteStoredLevel(3);
        // Without an argument this starts index 4, which the rows above pair with level 1. The
        // expected number is still 3, so the number comes from storage and not from the scene.
        _game.StartLevel();
        ((LevelService)Services.Level).Set("_place", place);

        Assert.True(LocalisationSingleton.SetLanguage(language));

        Assert.Equal(expected, Caption.Value);
    }

    [Fact]
    public void A_Level_After_The_Last_Is_Named_By_The_Scene_It_Plays()
    {
        // The entries before START_LEVEL_INDEX are not levels, so 34 entries with the first level
        // at index 4 give 30 levels. Storing 31 then plays the first scene again: the place is the
        // park, but the number stays 31.
        int levels = ProjectSettings.Load(Path.Combine(AppContext.BaseDirectory, ProjectSettings.FILE_PATH)).BuildList.Count - EngineConstants.START_LEVEL_INDEX;
        _game.WriteStoredLevel(levels + 1);
        _game.StartTitle();

        _game.Tap(Services.UI.Title.Transform.Find("TapToStart")!.SceneObject.GetComponent<Button>()!);
        _game.TickUntil(() => Services.Scene.BuildIndex == EngineConstants.START_LEVEL_INDEX && !_game.IsFaderUp());

        Assert.Equal("PARK · LEVEL " + (levels + 1), Caption.Value);
    }
}
