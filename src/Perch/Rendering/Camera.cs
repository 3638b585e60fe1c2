using System.Numerics;
using Perch.Core;
using Perch.Scenes;

namespace Perch.Rendering;

/// <summary>
/// A perspective view of the scene from this object, looking along its forward (+z) with its up (+y).
/// It draws every frame while enabled, onto the screen or into its <see cref="TargetTexture"/>.
/// </summary>
/// <remarks>
/// Screen points are pixels from the lower-left corner of the camera's target (x right, y up), with z the
/// distance in front of the camera along its forward axis. The main camera is the first enabled camera
/// tagged <see cref="MAIN_CAMERA_TAG"/>.
/// </remarks>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MAIN_CAMERA_TAG = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [Designer]
    private float fieldOfView = 60f;

    /// <summary>Near clipping distance in world units.</summary>
    [Designer]
    private float nearClip = 0.3f;

    /// <summary>Far clipping distance in world units.</summary>
    [Designer]
    private float farClip = 1000f;

    /// <summary>Colour behind everything (the sky).</summary>
    [Designer]
    private Color clearColor = new(0.62f, 0.83f, 0.96f);

    /// <summary>Layers drawn, one bit per layer (−1 = all).</summary>
    [Designer]
    private int cullingMask = -1;

    /// <summary>Screen cameras draw in increasing depth.</summary>
    [Designer]
    private float depth;

    /// <summary>True to draw the frame's particles in this view.</summary>
    [Designer]
    private bool drawsParticles = true;

    /// <summary>Extra depth buffers asked for by effects.</summary>
    [Designer]
    private DepthTextureMode depthTextureMode;

    private bool _isRegistered;

    /// <summary>Vertical field of view in degrees (clamped to 1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Near clipping distance in world units.</summary>
    public float NearClip
    {
        get => nearClip;
        set => nearClip = MathF.Max(value, 0.001f);
    }

    /// <summary>Far clipping distance in world units.</summary>
    public float FarClip
    {
        get => farClip;
        set => farClip = value;
    }

    /// <summary>Colour the target is cleared to.</summary>
    public Color ClearColor
    {
        get => clearColor;
        set => clearColor = value;
    }

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>Order among screen cameras; higher draws later, on top.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>True to draw the frame's particles in this view.</summary>
    public bool DrawsParticles
    {
        get => drawsParticles;
        set => drawsParticles = value;
    }

    /// <summary>Extra depth buffers asked for by effects (recorded only).</summary>
    public DepthTextureMode DepthTextureMode
    {
        get => depthTextureMode;
        set => depthTextureMode = value;
    }

    /// <summary>Where the camera draws: a render texture, or null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// The part of <see cref="TargetTexture"/> the camera draws into, in pixels from its lower-left corner; an
    /// empty rectangle (the default) means the whole texture.
    /// </summary>
    /// <remarks>
    /// Lets several cameras share one texture, each in its own part: the backend then switches to that texture
    /// once for all of them. Clearing and drawing stay inside the part; the rest of the texture keeps its picture.
    /// </remarks>
    public PixelRect TargetRect { get; set; }

    /// <summary>Width of the target (or of its part) in pixels.</summary>
    public int PixelWidth => TargetTexture is null ? Engine.Device.ScreenWidth : HasTargetRect ? (int)TargetRect.Width : TargetTexture.Width;

    /// <summary>Height of the target (or of its part) in pixels.</summary>
    public int PixelHeight => TargetTexture is null ? Engine.Device.ScreenHeight : HasTargetRect ? (int)TargetRect.Height : TargetTexture.Height;

    private bool HasTargetRect => TargetRect.Width > 0f && TargetRect.Height > 0f;

    /// <summary>Width over height of the target.</summary>
    public float Aspect => PixelWidth / (float)Math.Max(PixelHeight, 1);

    /// <summary>The engine's main camera: the first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? FindMain(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<RenderSystem>().MainCamera;
    }

    /// <summary>Draws this camera once in this frame's render stage, even while it is disabled.</summary>
    public void Render() => Engine.GetSystem<RenderSystem>().RequestRender(this);

    /// <summary>Projects a world point to pixels from the lower-left corner, with z the distance in front of the camera.</summary>
    /// <remarks>Points behind the camera (z &lt; 0) project through the eye, so their x and y come out mirrored.</remarks>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) =>
        Project(Transform.Position, Transform.Rotation, fieldOfView, PixelWidth, PixelHeight, worldPoint);

    /// <summary>The ray from the near plane through a pixel (measured from the lower-left corner).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint) =>
        Unproject(Transform.Position, Transform.Rotation, fieldOfView, nearClip, PixelWidth, PixelHeight, screenPoint);

    /// <summary>The ray through a pixel; the z of <paramref name="screenPoint"/> is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));

    /// <summary>The projection used by cameras, for code that has no camera component at hand.</summary>
    public static Vector3 Project(Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, int width, int height, Vector3 worldPoint) =>
        new ScreenProjection(eye, rotation, fieldOfViewDegrees, width, height).Project(worldPoint);

    /// <summary>This camera's projection as it stands now, for projecting many points at the cost of one set-up.</summary>
    public ScreenProjection GetScreenProjection() =>
        new(Transform.Position, Transform.Rotation, fieldOfView, PixelWidth, PixelHeight);

    /// <summary>The inverse of <see cref="Project"/>: the ray from the near plane through a pixel.</summary>
    public static Ray Unproject(Vector3 eye, Quaternion rotation, float fieldOfViewDegrees, float nearClip, int width, int height, Vector2 screenPoint)
    {
        float tanHalf = MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        float aspect = width / (float)Math.Max(height, 1);
        float ndcX = screenPoint.X / Math.Max(width, 1) * 2f - 1f;
        float ndcY = screenPoint.Y / Math.Max(height, 1) * 2f - 1f;
        var viewDirection = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        Vector3 direction = Vector3.Normalize(Vector3.Transform(viewDirection, rotation));
        Vector3 origin = eye + Vector3.Transform(viewDirection * nearClip, rotation);
        return new Ray(origin, direction);
    }

    /// <summary>Fills in this camera's view for the frame.</summary>
    internal void FillView(ref CameraView view)
    {
        view.Position = Transform.Position;
        view.Rotation = Transform.Rotation;
        view.FieldOfView = fieldOfView;
        view.NearClip = nearClip;
        view.FarClip = farClip;
        view.ClearColor = clearColor;
        view.CullingMask = unchecked((uint)cullingMask);
        view.Depth = depth;
        view.DrawsParticles = drawsParticles;
        view.TargetTextureId = TargetTexture?.Id ?? 0;
        view.TargetRect = TargetTexture is not null && HasTargetRect ? TargetRect : default;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Engine.GetSystem<RenderSystem>().AddCamera(this);
        _isRegistered = true;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_isRegistered)
        {
            Engine.GetSystem<RenderSystem>().RemoveCamera(this);
            _isRegistered = false;
        }
    }
}
