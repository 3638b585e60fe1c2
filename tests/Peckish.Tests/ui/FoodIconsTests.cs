/*
 * Runs real levels and checks that each pointer's icon shows the render box for its target's kind
 * of food, and that boxes nobody shows stay inactive. The tests start a level, wait until it has
 * settled, tick a few more frames, then collect the boxes and compare them with what the
 * FoodPointer and FoodPointerIcons report. One level has food out of view, one has none, and the
 * last test leaves a level to see the boxes stop.
 */
using Peckish.Framework;
using Peckish.Gameplay;
using Peckish.UI;
using Perch.Core;
using Perch.UI;

namespace Peckish.Tests.UI;

/// <summary>The live food icons of the real content: one render box per food kind, rendering only while shown.</summary>
public sealed class FoodIconsTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Each_Pointer_Shows_The_Box_Of_Its_Foods_Kind_And_Only_Shown_Kinds_Render()
    {
        // Level 3 starts with a donut off the left edge and seeds off the right.
        _game.Start(startScene: 6);
        _game.TickUntilSettled();
        _game.Tick(10);
        FoodPointer pointer = _game.Engine.FindFirst<FoodPointer>()!;
        FoodPointerIcons icons = _game.Engine.FindFirst<FoodPointerIcons>()!;
        var boxes = new List<RenderBox>();
        _game.Engine.FindAll(boxes);
        Assert.Equal(4, boxes.Count);

        var shownKinds = new HashSet<string>();
        for (int i = 0; i < 2; i++)
        {
            Transform food = pointer.GetTarget(i)!;
            string kind = food.SceneObject.GetComponent<Food>()!.GetType().Name;
            shownKinds.Add(kind);
            RenderBox box = icons.GetShownBox(i)!;
            // A box is named after the food's class, so a Donut must be shown by DonutBox. The
            // Active check further down strips the suffix to get back to the kind.
            Assert.Equal(kind + "Box", box.Name);
            Image icon = pointer.GetIcon(i)!;
            Assert.True(icon.Enabled);
            Assert.Same(box.Picture, icon.Sprite);
        }

        // Every kind draws into its own cell of one shared texture.
        Assert.All(boxes, b => Assert.Same(boxes[0].Texture, b.Texture));
        // Four different texture areas for four boxes prove that no two kinds draw over each
        // other.
        Assert.Equal(4, boxes.Select(b => b.Picture!.Uv).Distinct().Count());

        // A set has no dependable order, so the names are sorted before comparing.
        Assert.Equal(["Donut", "Seed"], shownKinds.Order());
        Assert.All(boxes, b => Assert.Equal(shownKinds.Contains(b.Name.Replace("Box", "", StringComparison.Ordinal)), b.Active));
        Assert.All(boxes, b => Assert.Equal(1, b.Point!.ChildCount));
    }

    [Fact]
    public void With_No_Food_Out_Of_View_No_Arrow_Nor_Icon_Shows_And_No_Box_Renders()
    {
        // Level 1's breads are all in view at the start.
        _game.Start(startScene: 4);
        _game.TickUntilSettled();
        _game.Tick(10);
        FoodPointer pointer = _game.Engine.FindFirst<FoodPointer>()!;
        var boxes = new List<RenderBox>();
        _game.Engine.FindAll(boxes);

        Assert.Null(pointer.GetTarget(0));
        Assert.False(pointer.GetArrow(0)!.Enabled || pointer.GetArrow(1)!.Enabled);
        Assert.False(pointer.GetIcon(0)!.Enabled || pointer.GetIcon(1)!.Enabled);
        Assert.All(boxes, b => Assert.False(b.Active));
    }

    [Fact]
    public void Leaving_The_Level_Stops_Every_Box()
    {
        _game.Start(startScene: 6);
        _game.TickUntilSettled();
        _game.Tick(10);
        // The boxes are collected while the level is alive; the last assertion checks these same
        // objects after it has gone.
        var boxes = new List<RenderBox>();
        _game.Engine.FindAll(boxes);
        Assert.Contains(boxes, b => b.Active);

        Services.Game.Defeat();
        _game.Tap(Services.UI.Defeat.restartButton);
        // Waits first for the fader to come up and then for the old pointer to vanish, which shows
        // the level was really unloaded. The frame limits keep a stuck transition from hanging the
        // test.
        _game.TickUntil(() => _game.IsFaderUp(), maxFrames: 60);
        _game.TickUntil(() => _game.Engine.FindFirst<FoodPointer>() is null, maxFrames: 300);

        Assert.All(boxes, b => Assert.False(b.Active));
    }
}
