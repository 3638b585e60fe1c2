using Perch.Raylib;

namespace Perch.Tests.Raylib;

public class LitShadersTests
{
    [Theory]
    [InlineData("#version 330\nvoid main() {}\n", "#define TEXTURED\n", "#version 330\n#define TEXTURED\nvoid main() {}\n")]
    [InlineData("#version 330\r\nvoid main() {}\r\n", "#define A\n#define B\n", "#version 330\r\n#define A\n#define B\nvoid main() {}\r\n")]
    [InlineData("#version 330\nvoid main() {}\n", "", "#version 330\nvoid main() {}\n")]
    [InlineData("#version 330", "#define A\n", "#version 330\n#define A\n")]
    public void WithDefines_Should_Keep_The_Version_Line_First(string source, string defines, string expected) =>
        Assert.Equal(expected, LitShaders.WithDefines(source, defines));

    [SkippableFact]
    public void Every_Variant_Of_The_Embedded_Lit_Shader_Compiles_And_A_Broken_One_Is_Told()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under xvfb-run)");
        using var device = new RaylibDevice(new RaylibDeviceOptions { Width = 64, Height = 64, IsAudioEnabled = false, IsMultisampled = false });
        var shaders = new LitShaders(ShaderSource.Read("lit.vs"), ShaderSource.Read("lit.fs"));
        var broken = new LitShaders(ShaderSource.Read("lit.vs"), "#version 330\nvoid main() { undefined(); }\n");
        try
        {
            Assert.True(shaders.IsValid);
            Assert.False(broken.IsValid);
        }
        finally
        {
            shaders.Unload();
            broken.Unload();
        }
    }
}
