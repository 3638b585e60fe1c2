/*
 * Checks that LitShaders.WithDefines puts the defines straight after the #version line, which GLSL
 * wants ahead of other code, leaves CRLF endings alone, and adds a line break when the version
 * line has none.
 */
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
}
