using Perch.Core;
using Perch.Scenes;

namespace Perch.Rendering;

/// <summary>
/// The sun: light travelling along this object's forward (+z), plus the scene's ambient light and fog.
/// The first enabled one lights the frame; without one the frame uses <see cref="LightSettings.Default"/>.
/// </summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Colour of the light.</summary>
    [Designer]
    private Color color = new(1f, 0.97f, 0.9f);

    /// <summary>Multiplier on the colour (1 = full strength).</summary>
    [Designer]
    private float intensity = 0.6f;

    /// <summary>Light that reaches every surface.</summary>
    [Designer]
    private Color ambient = new(0.44f, 0.47f, 0.55f);

    /// <summary>True to blend distant surfaces into the fog colour.</summary>
    [Designer]
    private bool isFogEnabled;

    /// <summary>Colour far surfaces fade to.</summary>
    [Designer]
    private Color fogColor = new(0.62f, 0.83f, 0.96f);

    /// <summary>Distance from the eye where fog begins, in world units.</summary>
    [Designer]
    private float fogStart = 30f;

    /// <summary>Distance from the eye where fog is complete, in world units.</summary>
    [Designer]
    private float fogEnd = 80f;

    private bool _isRegistered;

    /// <summary>Colour of the light.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Multiplier on the colour.</summary>
    public float Intensity
    {
        get => intensity;
        set => intensity = MathF.Max(0f, value);
    }

    /// <summary>Light that reaches every surface.</summary>
    public Color Ambient
    {
        get => ambient;
        set => ambient = value;
    }

    /// <summary>True to blend distant surfaces into <see cref="FogColor"/>.</summary>
    public bool IsFogEnabled
    {
        get => isFogEnabled;
        set => isFogEnabled = value;
    }

    /// <summary>Colour far surfaces fade to.</summary>
    public Color FogColor
    {
        get => fogColor;
        set => fogColor = value;
    }

    /// <summary>Distance where fog begins, in world units.</summary>
    public float FogStart
    {
        get => fogStart;
        set => fogStart = value;
    }

    /// <summary>Distance where fog is complete, in world units.</summary>
    public float FogEnd
    {
        get => fogEnd;
        set => fogEnd = value;
    }

    /// <summary>Writes this light into the frame's settings.</summary>
    internal void FillSettings(ref LightSettings light)
    {
        light.Direction = Transform.Forward;
        light.Color = color;
        light.Intensity = intensity;
        light.Ambient = ambient;
        light.IsFogEnabled = isFogEnabled;
        light.FogColor = fogColor;
        light.FogStart = fogStart;
        light.FogEnd = fogEnd;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Engine.GetSystem<RenderSystem>().AddLight(this);
        _isRegistered = true;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_isRegistered)
        {
            Engine.GetSystem<RenderSystem>().RemoveLight(this);
            _isRegistered = false;
        }
    }
}
