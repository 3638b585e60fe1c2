using System.Numerics;
using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// The root of a UI tree. A screen canvas covers the window and scales its content from a reference
/// resolution; a world canvas sits in the 3D scene (health bars) and can turn to face the camera.
/// </summary>
/// <remarks>
/// <para>A screen canvas places its own object so that world units are screen pixels (from the lower-left
/// corner) and its rectangle is the screen divided by <see cref="ScaleFactor"/>; elements below it lay out in
/// canvas units. Screen canvases draw over world canvases, in increasing <see cref="SortOrder"/>; a canvas
/// inside another canvas is drawn as part of the outer one.</para>
/// <para>The canvas needs a <see cref="RectTransform"/> on its object and adds one when missing. Main thread only.</para>
/// </remarks>
public sealed class Canvas : Component
{
    /// <summary>Screen overlay or world space.</summary>
    [Designer]
    private CanvasRenderMode renderMode = CanvasRenderMode.ScreenOverlay;

    /// <summary>How the scale factor of a screen canvas is chosen.</summary>
    [Designer]
    private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size, in pixels, the layout was designed for.</summary>
    [Designer]
    private Vector2 referenceResolution = new(540f, 960f);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends them (in log space).</summary>
    [Designer]
    private float matchWidthOrHeight = 0.5f;

    /// <summary>Scale factor in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    [Designer]
    private float constantScaleFactor = 1f;

    /// <summary>Screen canvases draw in increasing sort order; the highest receives the pointer first.</summary>
    [Designer]
    private int sortOrder;

    /// <summary>A world canvas turns every frame to face its camera.</summary>
    [Designer]
    private bool faceCamera = true;

    /// <summary>The camera a world canvas is seen through (empty: the main camera).</summary>
    [Designer]
    private Camera? worldCamera;

    private UISystem? _system;

    /// <summary>Screen overlay or world space.</summary>
    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set => renderMode = value;
    }

    /// <summary>How the scale factor of a screen canvas is chosen.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => scaleMode = value;
    }

    /// <summary>The screen size in pixels the layout was designed for (default portrait 540 × 960).</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value.X);
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value.Y);
            referenceResolution = value;
        }
    }

    /// <summary>0 matches the width, 1 the height, between blends them.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scale factor used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => constantScaleFactor;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            constantScaleFactor = value;
        }
    }

    /// <summary>Screen canvases draw in increasing sort order (ties: the one enabled first).</summary>
    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>True when a world canvas turns every frame to face its camera.</summary>
    public bool FaceCamera
    {
        get => faceCamera;
        set => faceCamera = value;
    }

    /// <summary>The camera a world canvas is seen through; null means the main camera.</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>
    /// Screen pixels per canvas unit for the current screen: for a screen canvas scaled with the screen,
    /// 2^lerp(log2(width ratio), log2(height ratio), match); 1 for a world canvas.
    /// </summary>
    public float ScaleFactor => ComputeScaleFactor(Engine.Device.ScreenWidth, Engine.Device.ScreenHeight);

    /// <summary>The canvas's own rectangle.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas above this one holds it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is not null)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The scale factor for a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (renderMode == CanvasRenderMode.WorldSpace)
        {
            return 1f;
        }

        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return constantScaleFactor;
        }

        float w = MathF.Max(screenWidth, 1);
        float h = MathF.Max(screenHeight, 1);
        float logWidth = MathF.Log2(w / referenceResolution.X);
        float logHeight = MathF.Log2(h / referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * matchWidthOrHeight);
    }

    /// <summary>
    /// Lays the canvas over the screen (screen canvases): its rectangle becomes the screen in canvas units and
    /// its object is placed so world units are pixels. World canvases are left where the scene put them.
    /// </summary>
    internal void FitScreen(int screenWidth, int screenHeight)
    {
        if (renderMode != CanvasRenderMode.ScreenOverlay)
        {
            return;
        }

        float scale = ComputeScaleFactor(screenWidth, screenHeight);
        RectTransform rect = RectTransform;
        rect.DriveSize(new Vector2(screenWidth / scale, screenHeight / scale));
        Vector2 pivot = rect.Pivot;
        var position = new Vector3(screenWidth * pivot.X, screenHeight * pivot.Y, 0f);
        Transform t = Transform;
        Vector3 parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), scale / NonZero(parentScale.Z));

        // Only write on change: every write bumps the transform's version and re-derives the subtree.
        if (!VectorMath.AreEqual(t.Position, position))
        {
            t.Position = position;
        }

        if (t.Rotation != Quaternion.Identity)
        {
            t.Rotation = Quaternion.Identity;
        }

        if (!VectorMath.AreEqual(t.LocalScale, localScale))
        {
            t.LocalScale = localScale;
        }
    }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _system = Engine.GetSystem<UISystem>();
        _system.AddCanvas(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _system?.RemoveCanvas(this);

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
