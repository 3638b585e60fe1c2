/*
 * Drops a hunter pigeon into a running level and checks that it is wired as a HunterAI, not an
 * EnemyAI, and that within 120 ticks it hunts the player and closes in.
 */
using System.Numerics;
using Peckish.Gameplay;
using Perch.Core;
using Perch.Scenes;

namespace Peckish.Tests.Content;

public class HunterTemplateTests
{
    /// <summary>
    /// Build index, not level number: level 1 has index 4, so level 4 has index 7.
    /// </summary>
    private const int LEVEL_4 = 7;

    [Fact]
    public void The_Hunter_Template_Hunts_The_Player_Through_The_Baked_Surface_In_A_Real_Level()
    {
        using GameHarness game = new GameHarness().Start(LEVEL_4);
        game.Tick(3);
        Template template = game.Engine.Resources.LoadTemplate("content/templates/hunter-pigeon.json")!;
        Vector3 player = game.Engine.FindObject("Player")!.Transform.Position;
        // An offset of (4, 0, 3) puts the hunter 5 units away, so it must end up nearer than 4.
        SceneObject hunter = game.Engine.Instantiate(template, player + new Vector3(4f, 0f, 3f), Quaternion.Identity);

        HunterAI ai = hunter.GetComponent<HunterAI>()!;
        Assert.Null(hunter.GetComponent<EnemyAI>());
        Assert.Same(ai, hunter.GetComponentInChildren<EnemyTriggerCheck>()!.pc);

        float start = Vector3.Distance(hunter.Transform.Position, player);
        game.Tick(120);

        Assert.True(ai.IsHunting);
        Assert.NotNull(Peckish.Framework.Services.Navigation);
        Assert.True(Vector3.Distance(hunter.Transform.Position, game.Engine.FindObject("Player")!.Transform.Position) < start - 1f,
            "the hunter closed in on the player");
    }
}
