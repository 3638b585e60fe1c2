using System.Numerics;
using Raylib_cs;

namespace Perch.Raylib;

// Inside this namespace a bare "Raylib" would name the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The lit shader in its four variants: with or without a picture, with or without a colour table. Each draw
/// picks the one it needs instead of switching parts of one shader off with uniforms.
/// </summary>
/// <remarks>
/// A software rasteriser runs both sides of every branch for each pixel, so a switched-off picture fetch and table
/// lookup still cost what they cost switched on; most of a level is plain and untabled. The light, fog and eye
/// of the camera being drawn go to a variant when it is first used for that camera, so unused variants cost
/// nothing. Main thread only.
/// </remarks>
internal sealed class LitShaders
{
    private const int COUNT = 4;
    private const int TEXTURED = 1;
    private const int COLOR_TABLE = 2;

    private readonly Shader[] _shaders = new Shader[COUNT];
    private readonly Locations[] _locations = new Locations[COUNT];
    private readonly int[] _lightVersion = new int[COUNT];
    private readonly float[] _unlit = new float[COUNT];
    private int _version;
    private Vector3 _lightDir;
    private Vector3 _lightColor;
    private Vector3 _ambient;
    private Vector3 _viewPos;
    private Vector3 _fogColor;
    private Vector2 _fogRange;

    /// <summary>Compiles every variant of <paramref name="vertex"/> with <paramref name="fragment"/>.</summary>
    public LitShaders(string vertex, string fragment)
    {
        for (int i = 0; i < COUNT; i++)
        {
            string defines = ((i & TEXTURED) != 0 ? "#define TEXTURED\n" : "") + ((i & COLOR_TABLE) != 0 ? "#define COLOR_TABLE\n" : "");
            _shaders[i] = Raylib.LoadShaderFromMemory(WithDefines(vertex, defines), WithDefines(fragment, defines));
            _locations[i] = new Locations(_shaders[i]);
            _lightVersion[i] = -1;
            _unlit[i] = -1f;
        }
    }

    /// <summary>True when every variant compiled (raylib hands out its default shader for one that did not).</summary>
    public bool IsValid => Array.TrueForAll(_shaders, CompiledShader.IsCompiled);

    /// <summary>The plain, untabled variant (also what a shader without a picture or table draws with).</summary>
    public Shader Plain => _shaders[0];

    /// <summary>
    /// Inserts <paramref name="defines"/> after the source's first line, which must stay its <c>#version</c>.
    /// </summary>
    public static string WithDefines(string source, string defines)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (defines.Length == 0)
        {
            return source;
        }

        int lineEnd = source.IndexOf('\n', StringComparison.Ordinal);
        return lineEnd < 0 ? source + "\n" + defines : source[..(lineEnd + 1)] + defines + source[(lineEnd + 1)..];
    }

    /// <summary>Keeps the camera's light for the variants; each gets it on its first use after this.</summary>
    public void SetLight(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos, Vector3 fogColor, Vector2 fogRange)
    {
        _lightDir = lightDir;
        _lightColor = lightColor;
        _ambient = ambient;
        _viewPos = viewPos;
        _fogColor = fogColor;
        _fogRange = fogRange;
        _version++;
    }

    /// <summary>The variant for a draw, with the camera's light and <paramref name="isUnlit"/> set on it.</summary>
    public Shader Select(bool isTextured, bool hasColorTable, bool isUnlit)
    {
        int i = (isTextured ? TEXTURED : 0) | (hasColorTable ? COLOR_TABLE : 0);
        Shader shader = _shaders[i];
        ref Locations at = ref _locations[i];
        if (_lightVersion[i] != _version)
        {
            Raylib.SetShaderValue(shader, at.LightDir, _lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at.LightColor, _lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at.Ambient, _ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at.ViewPos, _viewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at.FogColor, _fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, at.FogRange, _fogRange, ShaderUniformDataType.Vec2);
            _lightVersion[i] = _version;
        }

        float unlit = isUnlit ? 1f : 0f;
        if (_unlit[i] != unlit)
        {
            Raylib.SetShaderValue(shader, at.Unlit, unlit, ShaderUniformDataType.Float);
            _unlit[i] = unlit;
        }

        return shader;
    }

    public void Unload()
    {
        foreach (Shader shader in _shaders)
        {
            // raylib's own default shader, handed out for a variant that failed, stays.
            if (shader.Id != Rlgl.GetShaderIdDefault())
            {
                Raylib.UnloadShader(shader);
            }
        }
    }

    private readonly struct Locations(Shader shader)
    {
        public readonly int LightDir = Raylib.GetShaderLocation(shader, "lightDir");
        public readonly int LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        public readonly int Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        public readonly int ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        public readonly int FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        public readonly int FogRange = Raylib.GetShaderLocation(shader, "fogRange");
        public readonly int Unlit = Raylib.GetShaderLocation(shader, "unlit");
    }
}
