using Peckish.Framework;
using Perch.UI;

namespace Peckish.Tests.UI;

public sealed class LevelCaptionTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    private static Text Caption => Services.UI.Game.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Text>()!;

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
}
