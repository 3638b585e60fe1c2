/*
 * Checks the rules that turn smooth edges on or off, as plain calls without an engine or files.
 * GraphicsRenderer classifies a renderer name as software or not, and SmoothEdges.Decide combines
 * that with the project setting and the player's choice. Each decision carries its reason, so a
 * right answer reached by the wrong rule also fails.
 */
using Peckish.Framework;
using Perch.Rendering;

namespace Peckish.Tests.Framework;

public sealed class SmoothEdgesTests
{
    /// <summary>
    /// Matching must ignore case and surrounding spaces. The word LLVM alone proves nothing: the
    /// Radeon row contains it and is a hardware card. An empty name counts as not software, so
    /// smooth edges stay on.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("softpipe", false)]
    [InlineData("Software Rasterizer", false)]
    [InlineData("Mesa X11 swrast", false)]
    [InlineData("Google SwiftShader", false)]
    [InlineData("ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero) (0x0000C0DE)), SwiftShader driver)", false)]
    [InlineData("D3D12 (Microsoft Basic Render Driver)", false)]
    [InlineData("GDI Generic", false)]
    [InlineData("Apple Software Renderer", false)]
    [InlineData("  LLVMPIPE (LLVM 17.0.6, 256 bits)  ", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.6, DRM 3.49, 6.1.0-18-amd64)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("Apple M1", true)]
    [InlineData("virgl (ANGLE (NVIDIA, NVIDIA GeForce GTX 1080 Direct3D11 vs_5_0 ps_5_0))", true)]
    [InlineData("", true)]
    public void Automatic_Is_Off_On_A_Software_Renderer_And_On_Otherwise(string rendererName, bool expectedOn)
    {
        var renderer = new GraphicsRenderer(rendererName);

        // Allowed by the project and not chosen by the player, so the renderer alone decides.
        SmoothEdgesDecision decision = SmoothEdges.Decide(isAllowedByProject: true, playerChoice: null, wasSoftwareRenderer: renderer.IsSoftware);

        Assert.Equal(expectedOn, decision.IsOn);
        Assert.Equal(expectedOn ? SmoothEdgesReason.AutomaticGraphicsCard : SmoothEdgesReason.AutomaticSoftwareRenderer, decision.Reason);
    }

    /// <summary>
    /// A null choice means the player has not decided, and a null renderer flag means none is known
    /// yet. In the last row the player's yes beats both a project that says no and a software
    /// renderer; without that choice, the project's no beats even a hardware card.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, true, SmoothEdgesReason.AutomaticFirstStart)]
    [InlineData(true, null, true, false, SmoothEdgesReason.AutomaticSoftwareRenderer)]
    [InlineData(true, null, false, true, SmoothEdgesReason.AutomaticGraphicsCard)]
    [InlineData(true, true, true, true, SmoothEdgesReason.PlayerSetting)]
    [InlineData(true, false, false, false, SmoothEdgesReason.PlayerSetting)]
    [InlineData(false, null, false, false, SmoothEdgesReason.ProjectSetting)]
    [InlineData(false, null, null, false, SmoothEdgesReason.ProjectSetting)]
    [InlineData(false, true, true, true, SmoothEdgesReason.PlayerSetting)]
    public void The_Players_Choice_Wins_Then_The_Project_Then_The_Last_Renderer(
        bool isAllowedByProject, bool? playerChoice, bool? wasSoftwareRenderer, bool expectedOn, SmoothEdgesReason expectedReason) =>
        Assert.Equal(new SmoothEdgesDecision(expectedOn, expectedReason), SmoothEdges.Decide(isAllowedByProject, playerChoice, wasSoftwareRenderer));
}
