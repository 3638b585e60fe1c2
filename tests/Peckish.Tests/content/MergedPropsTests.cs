/*
 * Runs shipped scenes and inspects their mesh renderers to see which ones are merged. One test
 * expects every enabled static renderer to be merged still after 300 frames; the other expects the
 * renderers under an OccluderFade to be neither static nor merged.
 */
using Perch.Core;
using Perch.Rendering;

namespace Peckish.Tests.Content;

/// <summary>The shipped scenes' props and ground are baked into merged meshes and stay baked in play.</summary>
public class MergedPropsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Static_Props_Stay_Merged_Through_Play(int buildIndex)
    {
        using var game = new GameHarness();
        Engine engine = game.Start(buildIndex).Engine;
        engine.RunFrames(300);

        var renderers = new List<MeshRenderer>();
        engine.FindAll(renderers);
        List<MeshRenderer> marked = renderers.Where(r => r.IsStatic && r.Enabled).ToList();
        Assert.NotEmpty(marked);

        // Nothing in play (physics, the camera, the pigeons) moves or recolours a prop, so none has left.
        Assert.All(marked, r => Assert.True(r.IsMerged, r.SceneObject.Name + " under " + r.Transform.Parent?.Name + " left its merged mesh"));
        int merged = engine.GetSystem<RenderSystem>().MergedMeshCount;
        // Merging has to pay off: on average at least two renderers go into a merged mesh. With 41
        // marked the division gives 20, so 1 to 20 merged meshes pass.
        Assert.InRange(merged, 1, marked.Count / 2);
    }

    [Fact]
    public void Props_That_Fade_When_They_Hide_A_Pigeon_Stay_Out_Of_The_Merge()
    {
        using var game = new GameHarness();
        Engine engine = game.Start(4).Engine;
        engine.RunFrames(60);
        var fades = new List<Peckish.Visuals.OccluderFade>();
        engine.FindAll(fades);
        Assert.NotEmpty(fades);
        var renderers = new List<MeshRenderer>();
        foreach (Peckish.Visuals.OccluderFade fade in fades)
        {
            // Inactive children count as well, so a hidden part cannot slip into the merge
            // unnoticed.
            fade.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.False(r.IsStatic || r.IsMerged, r.SceneObject.Name + " of " + fade.Name + " was merged"));
        }
    }
}
