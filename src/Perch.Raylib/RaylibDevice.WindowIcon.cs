/*
 * Sets the window's icon from an optional PNG path once the window is open. SetWindowIcon first
 * has CheckIconFile inspect the file's length and leading bytes, and only a null answer lets
 * raylib decode it. A refused or undecodable file logs one warning and leaves the icon as it was;
 * a null path returns silently.
 */
using System.Buffers.Binary;
using Perch.Core;
using Raylib_cs;

namespace Perch.Raylib;

using Raylib = Raylib_cs.Raylib;

public sealed partial class RaylibDevice
{
    private const int MAX_ICON_BYTES = 1 << 20;
    private const int MAX_ICON_SIDE = 1024;
    /// <summary>
    /// Signature (8), then the first chunk's length (4), type (4), width (4) and height (4): 8 + 4
    /// + 4 + 4 + 4 = 24.
    /// </summary>
    private const int PNG_HEADER_BYTES = 24;

    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    // Only a file that looks like a small PNG reaches the image loader: the icon is content, and content can be damaged.
    private void SetWindowIcon(string? path)
    {
        if (path is null)
        {
            return;
        }

        string? problem = CheckIconFile(path);
        if (problem is not null)
        {
            WriteLog(LogLevel.Warning, "WINDOW: no window icon: " + path + " " + problem + ".");
            return;
        }

        Image image = Raylib.LoadImage(path);
        unsafe
        {
            if (image.Data == null)
            {
                WriteLog(LogLevel.Warning, "WINDOW: no window icon: " + path + " could not be decoded.");
                return;
            }
        }

        // The window wants 8-bit RGBA; the icon files are written that way, but a designer's replacement may not be.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Returns null when the file passes, otherwise a phrase that completes the caller's warning
    /// after the path.
    /// </summary>
    private static string? CheckIconFile(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            return "is missing";
        }

        if (file.Length > MAX_ICON_BYTES)
        {
            return "is larger than " + MAX_ICON_BYTES + " bytes";
        }

        Span<byte> header = stackalloc byte[PNG_HEADER_BYTES];
        using (FileStream stream = file.OpenRead())
        {
            if (stream.ReadAtLeast(header, PNG_HEADER_BYTES, throwOnEndOfStream: false) < PNG_HEADER_BYTES)
            {
                return "is too short to be a PNG";
            }
        }

        int width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        int height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        if (!header[..8].SequenceEqual(PngSignature) || !header[12..16].SequenceEqual("IHDR"u8))
        {
            return "is not a PNG";
        }

        // PNG sizes are unsigned but were read as signed, so a stored 0x80000000 or more is
        // negative here and fails the lower bound.
        return width is < 1 or > MAX_ICON_SIDE || height is < 1 or > MAX_ICON_SIDE
            ? "has a size outside 1 to " + MAX_ICON_SIDE + " pixels"
            : null;
    }
}
