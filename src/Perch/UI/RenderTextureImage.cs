using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Perch.UI;

/// <summary>
/// Shows a camera's view in the <see cref="Image"/> on this object: makes a square render texture, points the
/// camera at it and hands it to the image. A live picture-in-picture (a character preview, a minimap).
/// </summary>
/// <remarks>
/// The texture is made at creation and owned by this component; it is freed when the component is destroyed,
/// and the camera and image then let go of it. The device copy appears when the camera first draws.
/// </remarks>
public sealed class RenderTextureImage : Component
{
    /// <summary>The camera whose view is shown; it draws into the texture instead of the screen.</summary>
    [Designer]
    private Camera? camera = null;

    /// <summary>Width and height of the texture in pixels.</summary>
    [Designer]
    private int textureSize = 256;

    private RenderTexture? _texture;

    /// <summary>The texture the camera draws into, or null before creation or without a camera.</summary>
    public RenderTexture? Texture => _texture;

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        if (!camera.IsAlive())
        {
            Engine.Log.Warning("UI: " + SceneObject.Name + " (RenderTextureImage) has no camera to show; it stays blank.");
            return;
        }

        _texture = new RenderTexture(Math.Clamp(textureSize, 1, 4096), Math.Clamp(textureSize, 1, 4096));
        camera.TargetTexture = _texture;
        Image image = GetComponent<Image>() ?? SceneObject.AddComponent<Image>();
        image.Texture = _texture;
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (_texture is null)
        {
            return;
        }

        if (camera.IsAlive() && ReferenceEquals(camera.TargetTexture, _texture))
        {
            camera.TargetTexture = null;
        }

        Image? image = GetComponent<Image>();
        if (image is not null && ReferenceEquals(image.Texture, _texture))
        {
            image.Texture = null;
        }

        _texture.Release();
        _texture = null;
    }
}
