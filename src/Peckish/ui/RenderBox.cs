using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Peckish.UI;

/// <summary>
/// Shows 3D objects inside the UI: its own camera draws into a square texture that a UI image displays, and the
/// objects to show are mounted under a point in front of that camera.
/// </summary>
/// <remarks>
/// The box takes over its camera's drawing: it switches the camera's own per-frame drawing off and renders it
/// once in each frame while <see cref="Active"/> is set; while off, the texture keeps its last picture. The box
/// owns the texture and releases it when destroyed. Main thread only.
/// </remarks>
public sealed class RenderBox : Component
{
    /// <summary>The box's own camera; it draws only into the box's texture.</summary>
    [Designer]
    private Camera? _camera = null;

    /// <summary>Mount point: objects shown in the box become its children.</summary>
    [Designer]
    private Transform? _point = null;

    /// <summary>Width and height of the texture in pixels.</summary>
    [Designer]
    private int _textureSize = 256;

    /// <summary>Pixel format of the texture.</summary>
    [Designer]
    private RenderTextureFormat _textureFormat = RenderTextureFormat.Rgba32;

    /// <summary>Render every frame while set.</summary>
    [Designer]
    private bool _active;

    private const int MAX_TEXTURE_SIZE = 4096;
    private const int DEPTH_BITS = 16;

    private RenderTexture? _texture;

    /// <summary>Renders the camera once per frame while set.</summary>
    public bool Active
    {
        get => _active;
        set => _active = value;
    }

    /// <summary>The texture the camera draws into, for a UI image to show; exists from creation on.</summary>
    public RenderTexture? Texture => _texture;

    /// <summary>The mount point.</summary>
    public Transform? Point => _point;

    /// <summary>Mounts <paramref name="obj"/> under the point, keeping the offset it had from its old parent.</summary>
    public void SetObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!_point.IsAlive())
        {
            Log.Error("UI: " + Name + " (RenderBox) has no mount point; " + obj.Name + " is not shown.");
            return;
        }

        System.Numerics.Vector3 local = obj.Transform.LocalPosition;
        obj.Transform.SetParent(_point, keepWorldPlacement: true);
        obj.Transform.LocalPosition = local;
    }

    /// <summary>Destroys everything mounted under the point (gone by the end of the frame).</summary>
    public void Clear()
    {
        if (!_point.IsAlive())
        {
            return;
        }

        for (int i = 0; i < _point.ChildCount; i++)
        {
            _point.GetChild(i).SceneObject.Destroy();
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        int size = Math.Clamp(_textureSize, 1, MAX_TEXTURE_SIZE);
        _texture = new RenderTexture(size, size, DEPTH_BITS) { Format = _textureFormat };
        _texture.Create(Engine.Device.Renderer);
        if (!_camera.IsAlive())
        {
            Log.Warning("UI: " + Name + " (RenderBox) has no camera; its texture stays blank.");
            return;
        }

        _camera.TargetTexture = _texture;
        _camera.Enabled = false;
    }

    /// <inheritdoc />
    protected override void OnLateFrame()
    {
        if (_active && _camera.IsAlive())
        {
            _camera.Render();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_texture is null)
        {
            return;
        }

        // The camera may already be gone (children are destroyed first); it lets go of the texture either way.
        if (_camera is not null && ReferenceEquals(_camera.TargetTexture, _texture))
        {
            _camera.TargetTexture = null;
        }

        _texture.Release();
        _texture = null;
    }
}
