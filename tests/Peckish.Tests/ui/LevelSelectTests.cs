using Peckish.Framework;
using Peckish.UI;
using Perch.Persistence;
using Perch.UI;

namespace Peckish.Tests.UI;

public sealed class LevelSelectTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(1, 1, LevelButtonState.Open)]
    [InlineData(2, 1, LevelButtonState.Locked)]
    [InlineData(1, 3, LevelButtonState.Cleared)]
    [InlineData(3, 3, LevelButtonState.Open)]
    [InlineData(6, 7, LevelButtonState.Cleared)]
    [InlineData(1, 0, LevelButtonState.Open)]
    [InlineData(2, -5, LevelButtonState.Locked)]
    public void State_Follows_The_Stored_Level(int level, int stored, LevelButtonState expected) =>
        Assert.Equal(expected, LevelProgress.StateOf(level, stored));

    [Fact]
    public void Opening_Shows_Every_Level_Of_The_Build_With_Its_State_And_Best_Stars()
    {
        // Level 3 reached; level 1 won with two stars, level 2 cleared before stars were kept, a stray value on 5.
        WriteStorage(new() { ["Level"] = 3, ["Stars1"] = 2, ["Stars5"] = 9, ["Stars3"] = "x" });
        _game.StartTitle();

        _game.Tap(Title("LevelsButton"));
        LevelSelectUI levels = MenuDriver.Menus.Levels;

        // The build has 30 levels: the park's 8, the town square's 6, the market's 6, the seaside's 5 and the winter park's 5.
        int[] numbers = Enumerable.Range(1, 30).ToArray();
        Assert.Equal(numbers.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), levels.Cells.Select(c => c.Name));
        Assert.Equal(numbers.Select(n => n <= 3), levels.Cells.Select(c => c.Interactable));
        Assert.Equal(numbers.Select(n => n <= 2), levels.Cells.Select(c => Child(c, "Stars").ActiveSelf));
        Assert.Equal(numbers.Select(n => n > 3), levels.Cells.Select(c => Child(c, "Lock").ActiveSelf));
        Assert.Equal("\u2605 \u2605 \u2606", Child(levels.Cells[0], "Stars").GetComponent<Text>()!.Value);
        Assert.Equal("\u2606 \u2606 \u2606", Child(levels.Cells[1], "Stars").GetComponent<Text>()!.Value);
        Assert.False(levels.Template().SceneObject.ActiveSelf);

        // The focus starts on the level to play next; a locked level does not start.
        Assert.Equal("3", MenuDriver.FocusedName);
        _game.Command(Peckish.UI.MenuCommand.Down);
        Assert.Equal("6", MenuDriver.FocusedName);
        _game.Command(Peckish.UI.MenuCommand.Press);
        Assert.True(levels.SceneObject.ActiveSelf);
        Assert.Equal(EngineConstants.TITLE_LEVEL_INDEX, Services.Scene.BuildIndex);
    }

    [Theory]
    [InlineData("en_US.UTF-8", "PARK", "TOWN SQUARE", "MARKET")]
    [InlineData("ja_JP.UTF-8", "公園", "町の広場", "市場")]
    public void Each_Level_Shows_Its_Place_Read_From_The_Scene_File_Without_Building_It(string locale, string park, string town, string market)
    {
        WriteStorage(new() { ["Level"] = 2 });
        _game.DeviceLocale = locale;
        _game.StartTitle();
        LevelSelectUI levels = MenuDriver.Menus.Levels;
        int inBuild = Services.Scene.Count - EngineConstants.START_LEVEL_INDEX;
        levels.LevelCountOverride = inBuild + 1;

        _game.Tap(Title("LevelsButton"));

        // Levels 1-8 in the park, 9-14 on the town square, 15-20 at the market; locked ones show it too.
        string[] expected = [.. Enumerable.Repeat(park, 8), .. Enumerable.Repeat(town, 6), .. Enumerable.Repeat(market, 6)];
        // Rows outside the view are off and show their text once scrolled in; the view holds two rows.
        float rowHeight = levels.MaxScroll / ((levels.Cells.Count + 2) / 3 - 2);
        var shown = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            levels.ScrollTo(i / 3 * rowHeight);
            Assert.True(levels.Cells[i].SceneObject.ActiveSelf);
            Assert.True(Child(levels.Cells[i], "Place").ActiveSelf);
            shown.Add(Child(levels.Cells[i], "Place").GetComponent<Text>()!.Value);
        }

        Assert.Equal(expected, shown);

        // Past the build there is no scene to name a place.
        Assert.False(Child(levels.Cells[inBuild], "Place").ActiveSelf);
        Assert.Null(_game.Engine.Scenes.GetSceneByBuildIndex(12));
    }

    [Fact]
    public void Replaying_Level_2_With_Level_7_Stored_Plays_It_And_A_Win_Keeps_7()
    {
        WriteStorage(new() { ["Level"] = 7 });
        _game.StartTitle();
        _game.Tap(Title("LevelsButton"));

        // The list opens scrolled to the level to play next (7, on the third row); back up to the first row.
        _game.Command(Peckish.UI.MenuCommand.Up);
        _game.Command(Peckish.UI.MenuCommand.Up);
        _game.Tap(MenuDriver.Menus.Levels.Cells[1]);
        _game.TickUntil(() => Services.Scene.BuildIndex == 5 && !_game.IsFaderUp());
        Assert.Equal(2, Services.Game.Level);
        Assert.True(GameService.Current!.IsReplay);

        Services.Game.Victory();
        Assert.Equal(7, Services.Storage.Get(StorageKeys.LEVEL, 1));

        // Next goes on replaying level 3.
        _game.Tick(2);
        _game.Tap(Services.UI.Victory.nextButton);
        _game.TickUntil(() => Services.Scene.BuildIndex == 6 && !_game.IsFaderUp());
        Assert.Equal(3, Services.Game.Level);
        Services.Game.Victory();
        Assert.Equal(7, Services.Storage.Get(StorageKeys.LEVEL, 1));
    }

    [Fact]
    public void Replay_Catching_Up_With_The_Stored_Level_Is_Play_Again_And_Its_Win_Counts()
    {
        WriteStorage(new() { ["Level"] = 3 });
        _game.StartTitle();
        _game.Tap(Title("LevelsButton"));
        _game.Tap(MenuDriver.Menus.Levels.Cells[1]);
        _game.TickUntil(() => Services.Scene.BuildIndex == 5 && !_game.IsFaderUp());

        // A restart keeps the replay; the next level after it is the stored one, played for real.
        GameService.Current!.RestartLevel();
        _game.TickUntil(_game.IsFaderUp);
        _game.TickUntil(() => !_game.IsFaderUp());
        Assert.True(GameService.Current.IsReplay);
        Services.Game.Victory();
        _game.Tick(2);
        _game.Tap(Services.UI.Victory.nextButton);
        _game.TickUntil(() => Services.Scene.BuildIndex == 6 && !_game.IsFaderUp());

        Assert.False(GameService.Current.IsReplay);
        Assert.Equal(3, Services.Game.Level);
        Services.Game.Victory();
        Assert.Equal(4, Services.Storage.Get(StorageKeys.LEVEL, 1));
    }

    [Fact]
    public void Picking_A_Level_From_The_Pause_Leaves_The_Pause_And_Plays_It()
    {
        WriteStorage(new() { ["Level"] = 4 });
        _game.StartLevel(7);
        _game.PressKey(Perch.Input.Key.Escape);
        _game.Tap(MenuDriver.Menus.Pause.levelsButton);

        _game.Tap(MenuDriver.Menus.Levels.Cells[0]);
        _game.TickUntil(() => Services.Scene.BuildIndex == 4 && !_game.IsFaderUp());

        Assert.False(MenuDriver.Menus.IsPaused);
        Assert.Null(MenuDriver.Menus.Top);
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        Assert.Equal(1, Services.Game.Level);
        _game.TickUntil(() => Services.Input.Enabled, 60);
    }

    [Fact]
    public void A_Long_List_Scrolls_By_Wheel_Drag_And_Focus_Hiding_Rows_Outside_The_View()
    {
        WriteStorage(new() { ["Level"] = 31 });
        _game.StartTitle();
        LevelSelectUI levels = MenuDriver.Menus.Levels;
        levels.LevelCountOverride = 30;
        _game.Tap(Title("LevelsButton"));

        // Thirty levels in rows of three; the last one cleared is focused, so the list starts scrolled to the end.
        Assert.Equal(30, levels.Cells.Count);
        Assert.Equal(levels.MaxScroll, levels.Scroll);
        Assert.True(levels.Cells[29].SceneObject.ActiveSelf);
        Assert.False(levels.Cells[0].SceneObject.ActiveSelf);

        levels.ScrollTo(0f);
        Assert.True(levels.Cells[0].SceneObject.ActiveSelf);
        Assert.False(levels.Cells[29].SceneObject.ActiveSelf);

        _game.Input.ScrollWheel(-2f);
        _game.Tick();
        Assert.Equal(180f, levels.Scroll, 0.01f);

        // Dragging up by 85 pixels moves the list 85 canvas units (the scale is 1 at 540 × 960).
        Assert.True(levels.GetComponent<RectTransform>()!.TryGetScreenRect(out Perch.Rendering.PixelRect screen));
        _game.Input.HoldTouch(0, screen.Center);
        _game.Tick();
        _game.Input.HoldTouch(0, screen.Center + new System.Numerics.Vector2(0f, 85f));
        _game.Tick();
        _game.Input.ReleaseTouch(0);
        _game.Tick();
        Assert.Equal(265f, levels.Scroll, 0.01f);

        // The drag ended over a cell: it scrolled, it did not pick.
        Assert.Same(levels.GetComponent<MenuFocus>(), MenuDriver.Menus.Top);

        levels.ScrollTo(-50f);
        Assert.Equal(0f, levels.Scroll);
        levels.GetComponent<MenuFocus>()!.Focus(0);
        for (int i = 0; i < 9; i++)
        {
            _game.Command(Peckish.UI.MenuCommand.Down);
        }

        Assert.Equal("28", MenuDriver.FocusedName);
        Assert.Equal(levels.MaxScroll, levels.Scroll, 0.01f);
        Assert.True(levels.Cells[27].SceneObject.ActiveSelf);
    }

    private static Perch.Core.SceneObject Child(Button cell, string name) => cell.Transform.Find(name)!.SceneObject;

    private static Button Title(string name) => Services.UI.Title.Transform.Find(name)!.SceneObject.GetComponent<Button>()!;

    private void WriteStorage(Dictionary<string, object?> values)
    {
        Directory.CreateDirectory(_game.DataDir);
        Assert.True(KeyValueFile.Save(Path.Combine(_game.DataDir, "storage.dat"), values));
    }
}

internal static class LevelSelectTestExtensions
{
    public static Button Template(this LevelSelectUI levels) =>
        levels.Transform.Find("Panel/Viewport/Content/Template")!.SceneObject.GetComponent<Button>()!;
}
