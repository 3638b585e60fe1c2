/*
 * Plays levels of the game in a harness and checks what a win leaves behind on screen and in the
 * save file. StartStoredLevel starts a game on the level saved in _dataDir, a test brings about
 * the win, mostly through WinByEatingEverything, and then looks at the panel, the storage or the
 * next level. Harnesses started in one test share _dataDir, so a later one carries on from what an
 * earlier one saved. Services and ServicesEvents are static, so they are read while the harness in
 * question is the live one.
 */
using Peckish.Framework;
using Peckish.Gameplay;
using Peckish.UI;
using Perch.Core;
using Perch.Persistence;
using Perch.UI;

namespace Peckish.Tests.UI;

/// <summary>The victory panel of the real UI scene: stars earned and kept, the reward burst, and its buttons.</summary>
public sealed class VictoryScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each its own folder
    /// and no saves pass from one to another.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "peckish-stars-" + Guid.NewGuid().ToString("N"));

    public VictoryScreenTests() => Directory.CreateDirectory(_dataDir);

    private string StorageFile => Path.Combine(_dataDir, "storage.dat");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    // The player pigeon has 10 health.
    [Theory]
    [InlineData(10, 3)]
    [InlineData(9, 2)]
    [InlineData(5, 2)]
    [InlineData(4, 1)]
    [InlineData(1, 1)]
    public void Victory_Lights_The_Stars_Earned_And_Stores_Them_Under_The_Level(int healthLeft, int stars)
    {
        using GameHarness game = StartStoredLevel();
        Stats player = Player(game);
        Assert.Equal(10, player.MaxHealth);
        // Set before the win, since the stars come from the health left at that moment. Out of 10,
        // full health earns three, 9 and 5 earn two, 4 and 1 earn one.
        player.health = healthLeft;

        WinByEatingEverything(game);

        VictoryStars panel = game.Engine.FindFirst<VictoryStars>()!;
        Assert.Equal(stars, panel.LastStars);
        // The file is read directly below, so the pending saves have to reach the disk first.
        Services.Storage.WaitForSaves();
        Assert.Equal(stars, KeyValueFile.Load(StorageFile)["Stars1"]);
        var row = new List<Text>();
        Services.UI.Victory.SceneObject.Transform.Find("Stars")!.SceneObject.GetComponentsInChildren(row);
        Assert.Equal(3, row.Count);
        // At least one star is earned in all the cases, so the first text is lit and its colour
        // serves as the reference. With two stars, row[0] and one other share it.
        Assert.Equal(stars, row.Count(t => t.Color == row[0].Color));
        Assert.Equal(stars.ToString(System.Globalization.CultureInfo.InvariantCulture), Services.UI.Victory.SceneObject.Transform.Find("StarCounter/Count")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Best_Stars_Survive_A_Worse_Replay_And_A_New_Run_Of_The_Game()
    {
        // The first run wins unhurt, which earns three stars and moves the saved level to 2. Its
        // harness is disposed before the file is read and changed, so no running game can write
        // over the edit.
        using (GameHarness first = StartStoredLevel())
        {
            WinByEatingEverything(first);
        }

        // The player picks level 1 again (as from a level list) and comes out of it hurt.
        Dictionary<string, object?> saved = KeyValueFile.Load(StorageFile);
        Assert.Equal(2, saved["Level"]);
        saved["Level"] = 1;
        Assert.True(KeyValueFile.Save(StorageFile, saved));
        using (GameHarness replay = StartStoredLevel())
        {
            Player(replay).health = 1;
            WinByEatingEverything(replay);
            Assert.Equal(1, replay.Engine.FindFirst<VictoryStars>()!.LastStars);
        }

        using GameHarness third = StartStoredLevel();
        // The replay's one star has not replaced the three, and the default of 0 would show if the
        // key were missing.
        Assert.Equal(3, Services.Storage.Get(StorageKeys.Stars(1), 0));
        Assert.Equal(2, Services.Storage.Get(StorageKeys.LEVEL, 0));
    }

    [Fact]
    public void Victory_Sends_A_Burst_Of_Stars_To_The_Counter_From_The_Pool_And_Hides_Them_On_Arrival()
    {
        using GameHarness game = StartStoredLevel();
        RewardUI layer = Services.UI.Reward;
        RewardItemUI[] pool = layer.Items.ToArray();
        Assert.NotEmpty(pool);

        WinByEatingEverything(game);

        Assert.Equal(15, layer.ActiveCount);
        // The same items in the same order: the prewarmed pool covers all 15 stars, and none is
        // created during the win.
        Assert.Equal(pool, layer.Items);
        RectTransform counter = Services.UI.Victory.SceneObject.Transform.Find("StarCounter/Star")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.All(layer.Items.Where(i => i.Active), i => Assert.Same(counter, i.Target));
        Assert.All(layer.Items.Where(i => i.Active), i => Assert.NotNull(i.Image.Sprite));

        game.TickUntil(() => layer.ActiveCount == 0, maxFrames: 200);
        Assert.All(layer.Items, i => Assert.False(i.Image.Enabled));
        // Items without settings took no part in a burst, so their position is not checked.
        Assert.True(layer.Items.Where(i => i.Settings is not null).All(i => Vector3Near(i.Transform.Position, counter.Transform.Position)));
    }

    [Theory]
    [InlineData("Next", false)]
    [InlineData("Restart", false)]
    [InlineData("Next", true)]
    [InlineData("Restart", true)]
    public void Double_Click_On_A_Victory_Button_Loads_One_Level(string button, bool isSameFrame)
    {
        using GameHarness game = StartStoredLevel();
        WinByEatingEverything(game);
        int inits = 0;
        // Subscribed after the win, so the count covers the loads that the clicks cause and not
        // the one at start-up.
        ServicesEvents.OnInit += () => inits++;
        Button target = button == "Next" ? Services.UI.Victory.nextButton : Services.UI.Victory.restartButton;
        Assert.IsType<Vornel.UI.Components.VButton>(target);
        game.Tick(40);

        if (isSameFrame)
        {
            // Two clicks before anything can cover the button (the fader takes every later tap).
            var pointer = new PointerEventData();
            target.OnPointerClick(pointer);
            target.OnPointerClick(pointer);
        }
        else
        {
            Assert.True(target.GetComponent<RectTransform>()!.TryGetScreenRect(out Perch.Rendering.PixelRect rect));
            for (int i = 0; i < 2; i++)
            {
                // The touch is held through one frame before its release, so press and release
                // arrive in separate frames and the click takes the input path instead of a direct
                // call.
                game.Input.HoldTouch(0, rect.Center);
                game.Tick();
                game.Input.ReleaseTouch(0);
                game.Tick(3);
            }
        }

        game.TickUntil(() => inits > 0, maxFrames: 300);
        game.TickUntilSettled();
        // A second load could come later than the first, so the count is read after another 60
        // frames.
        game.Tick(60);

        Assert.Equal(1, inits);
        // Level 1 is scene 4 and level 2 is scene 5, so Restart stays where it is and Next moves
        // on by one.
        Assert.Equal(button == "Next" ? 5 : 4, Services.Scene.BuildIndex);
    }

    [Fact]
    public void Ring_Level_Won_By_Both_Tracker_And_Level_Service_Shows_One_Victory()
    {
        using GameHarness game = StartStoredLevel(level: 7);
        Assert.Equal(10, Services.Scene.BuildIndex);
        Assert.NotNull(game.Engine.FindFirst<GameCircle>());
        int victories = 0;
        ServicesEvents.OnVictory += () => victories++;

        // Removing all the food finishes the ring and the level together, so both sides have a win
        // to report. The 60 frames that follow give a late second event time to arrive.
        WinByEatingEverything(game);
        game.Tick(60);

        Assert.Equal(1, victories);
        Assert.True(Services.UI.Victory.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Ring_Level_Is_Won_Once_The_Ring_Is_Eaten_With_Other_Food_Left()
    {
        using GameHarness game = StartStoredLevel(level: 7);
        var food = new List<Food>();
        game.Engine.FindAll(food);
        Assert.Contains(food, f => f.SceneObject.Tag == "Food");
        foreach (Food ring in food.Where(f => f.SceneObject.Tag == "RingFood"))
        {
            ring.SceneObject.Destroy();
        }

        game.TickUntil(() => Services.UI.Victory.SceneObject.ActiveSelf, maxFrames: 60);
        game.Engine.FindAll(food);
        // Ordinary food must still be alive, otherwise the win could have come from clearing the
        // whole level.
        Assert.Contains(food, f => f.IsAlive() && f.SceneObject.Tag == "Food");
    }

    private static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) < 0.5f;

    // A character new to an atlas rebuilds it, which costs a window tens of milliseconds: the victory panel's
    // stars and its shape picture are made while the UI loads, so the frame of the win only shows them.
    [Fact]
    public void Showing_The_Victory_Panel_Rebuilds_No_Font_Atlas()
    {
        using GameHarness game = StartStoredLevel();
        DefaultFonts fonts = game.Engine.GetSystem<UISystem>().DefaultFonts;
        // Both fonts are fetched before the win and compared by reference afterwards: a rebuilt
        // atlas would come back as another object.
        FontAsset regular = fonts.Get(bold: false, string.Empty);
        FontAsset bold = fonts.Get(bold: true, string.Empty);

        WinByEatingEverything(game);
        game.Tick(10);

        var texts = new List<Text>();
        Services.UI.Victory.SceneObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value.Contains('★', StringComparison.Ordinal));
        // Texts with a font or family of their own do not depend on the default fonts, so they are
        // left out.
        foreach (Text text in texts.Where(t => t.Family is null && t.Font is null))
        {
            Assert.Same(text.Bold ? bold : regular, text.EffectiveFont);
        }

        Assert.Same(regular, fonts.Get(bold: false, string.Empty));
        Assert.Same(bold, fonts.Get(bold: true, string.Empty));
    }

    private static Stats Player(GameHarness game) => game.Engine.FindFirst<PlayerController>()!.GetComponent<Stats>()!;

    /// <summary>
    /// Wins without playing, so the player's health stays as the test set it, and with it the
    /// number of stars. It waits up to 120 frames for the victory screen, so callers can look at
    /// the panel as soon as it returns.
    /// </summary>
    private static void WinByEatingEverything(GameHarness game)
    {
        var food = new List<Food>();
        game.Engine.FindAll(food);
        foreach (Food f in food)
        {
            f.SceneObject.Destroy();
        }

        game.TickUntil(() => Services.UI.Victory.SceneObject.ActiveSelf, maxFrames: 120);
    }

    /// <summary>
    /// With no level given the stored one is kept, which is level 1 in an empty folder and
    /// otherwise what the previous run saved. A given level has to be written before Start, which
    /// loads it.
    /// </summary>
    private GameHarness StartStoredLevel(int? level = null)
    {
        var game = new GameHarness(_dataDir);
        if (level is int stored)
        {
            game.WriteStoredLevel(stored);
        }

        game.Start(startFromTitle: false);
        game.TickUntilSettled();
        game.Tick(5);
        return game;
    }
}
