using Perch.Core;
using Perch.Rendering;
using Perch.Scenes;

namespace Peckish.UI;

/// <summary>
/// One texture shared by several render boxes, each drawing into a square cell of its own. The boxes that draw
/// in a frame then cost one switch of render target between them instead of one each.
/// </summary>
/// <remarks>
/// Cells are handed out in the order the boxes are created, left to right from the bottom row. The texture is made
/// when the first cell is taken and released when the sheet is destroyed. Main thread only.
/// </remarks>
public sealed class RenderBoxSheet : Component
{
    /// <summary>Width and height of each cell in pixels.</summary>
    [Designer]
    private int _cellSize = 128;

    /// <summary>Cells across the texture.</summary>
    [Designer]
    private int _columns = 2;

    /// <summary>Rows of cells in the texture.</summary>
    [Designer]
    private int _rows = 2;

    /// <summary>Pixel format of the texture.</summary>
    [Designer]
    private RenderTextureFormat _textureFormat = RenderTextureFormat.Rgba32;

    private const int MAX_TEXTURE_SIZE = 4096;
    private const int DEPTH_BITS = 16;

    private RenderTexture? _texture;
    private int _cellsTaken;

    /// <summary>The shared texture, once a cell has been taken.</summary>
    public RenderTexture? Texture => _texture;

    /// <summary>Takes the next free cell: its place in the texture in pixels from the lower-left; false when none is left.</summary>
    public bool TryTakeCell(out PixelRect cell)
    {
        int columns = Math.Max(_columns, 1);
        int size = CellSize;
        if (_cellsTaken >= columns * Math.Max(_rows, 1))
        {
            cell = default;
            return false;
        }

        if (_texture is null)
        {
            _texture = new RenderTexture(columns * size, Math.Max(_rows, 1) * size, DEPTH_BITS) { Format = _textureFormat };
            _texture.Create(Engine.Device.Renderer);
        }

        cell = new PixelRect(_cellsTaken % columns * size, _cellsTaken / columns * size, size, size);
        _cellsTaken++;
        return true;
    }

    // Cells and the whole texture stay within what every device can allocate.
    private int CellSize => Math.Clamp(_cellSize, 1, Math.Max(MAX_TEXTURE_SIZE / Math.Max(Math.Max(_columns, _rows), 1), 1));

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        _texture?.Release();
        _texture = null;
    }
}
