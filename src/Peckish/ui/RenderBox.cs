using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.UI;

/// <summary>
/// Shows 3D objects inside the UI: its own camera draws into a square texture that a UI image displays, and the
/// objects to show are mounted under a point in front of that camera.
/// </summary>
/// <remarks>
/// The box takes over its camera's drawing: it switches the camera's own per-frame drawing off and renders it
/// once in each frame while <see cref="Active"/> is set (the picture reaches the screen a frame later, as every
/// render texture's does); while off, the texture keeps its last picture. With a
/// <see cref="RenderBoxSheet"/> the box draws into a cell of the sheet's texture; otherwise it owns a texture of
/// its own and releases it when destroyed. Main thread only.
/// </remarks>
public sealed class RenderBox : Component
{
    /// <summary>The box's own camera; it draws only into the box's texture.</summary>
    [Designer]
    private Camera? _camera = null;

    /// <summary>Mount point: objects shown in the box become its children.</summary>
    [Designer]
    private Transform? _point = null;

    /// <summary>Width and height of the texture in pixels (with a sheet, the sheet's cell size holds instead).</summary>
    [Designer]
    private int _textureSize = 256;

    /// <summary>Shared texture to draw a cell of instead of a texture of the box's own (none: its own).</summary>
    [Designer]
    private RenderBoxSheet? _sheet = null;

    /// <summary>Pixel format of the texture.</summary>
    [Designer]
    private RenderTextureFormat _textureFormat = RenderTextureFormat.Rgba32;

    /// <summary>Render every frame while set.</summary>
    [Designer]
    private bool _active;

    private const int MAX_TEXTURE_SIZE = 4096;
    private const int DEPTH_BITS = 16;

    private RenderTexture? _texture;
    private Sprite? _picture;
    private bool _isTextureOwned;

    /// <summary>Renders the camera once per frame while set.</summary>
    public bool Active
    {
        get => _active;
        set => _active = value;
    }

    /// <summary>The texture the camera draws into (the sheet's, when shared); exists from creation on.</summary>
    public RenderTexture? Texture => _texture;

    /// <summary>The box's picture for a UI image to show: its part of <see cref="Texture"/>; exists from creation on.</summary>
    public Sprite? Picture => _picture;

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
        PixelRect cell = default;
        if (_sheet.IsAlive() && _sheet.TryTakeCell(out cell))
        {
            _texture = _sheet.Texture!;
            _picture = new Sprite(_texture, new UIRect(cell.X, cell.Y, cell.Width, cell.Height));
        }
        else
        {
            if (_sheet is not null)
            {
                Log.Warning("UI: " + Name + " (RenderBox) found no free cell on its sheet; it draws into a texture of its own.");
            }

            int size = Math.Clamp(_textureSize, 1, MAX_TEXTURE_SIZE);
            _texture = new RenderTexture(size, size, DEPTH_BITS) { Format = _textureFormat };
            _texture.Create(Engine.Device.Renderer);
            _isTextureOwned = true;
            _picture = new Sprite(_texture);
        }

        if (!_camera.IsAlive())
        {
            Log.Warning("UI: " + Name + " (RenderBox) has no camera; its texture stays blank.");
            return;
        }

        _camera.TargetTexture = _texture;
        _camera.TargetRect = cell;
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
            _camera.TargetRect = default;
        }

        // A sheet's texture is the sheet's to release.
        if (_isTextureOwned)
        {
            _texture.Release();
        }

        _texture = null;
        _picture = null;
    }
}
