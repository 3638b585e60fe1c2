using Perch.Core;
using Perch.Persistence;
using Perch.Rendering;

namespace Peckish.Framework;

/// <summary>
/// What the last window's renderer was, kept in its own small file in the data folder ("renderer.dat", in the storage
/// file's format), so the next start can choose automatic smooth edges before its window opens.
/// </summary>
/// <remarks>
/// A fact about the machine, not about the player's game: it stays out of the storage file, which a recorded run and
/// its headless replay must write alike. A missing or unreadable file means no window has reported yet. One caller at a
/// time, on any thread.
/// </remarks>
public static class RendererMemory
{
    /// <summary>The file's name without extension.</summary>
    public const string FILE_NAME = "renderer";

    /// <summary>The renderer's name as its driver gave it, a string.</summary>
    public const string NAME_KEY = "Renderer";

    /// <summary>Whether it was a software renderer, a boolean.</summary>
    public const string SOFTWARE_KEY = "SoftwareRenderer";

    /// <summary>Whether the last window was drawn by a software renderer; null when none has been remembered (or the file is damaged).</summary>
    public static bool? WasSoftware(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Dictionary<string, object?>? stored = Read(folder);
        return stored is not null && stored.TryGetValue(SOFTWARE_KEY, out object? value) && value is bool isSoftware ? isSoftware : null;
    }

    /// <summary>Remembers <paramref name="renderer"/> when it differs from what the file holds; a failed write is logged, and the next start decides as on a first one.</summary>
    public static void Remember(DataFolder folder, GraphicsRenderer renderer, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(log);
        Dictionary<string, object?>? stored = Read(folder);
        if (!folder.IsUsable
            || (stored is not null && Equals(stored.GetValueOrDefault(NAME_KEY), renderer.Name) && Equals(stored.GetValueOrDefault(SOFTWARE_KEY), renderer.IsSoftware)))
        {
            return;
        }

        var data = new Dictionary<string, object?>(StringComparer.Ordinal) { [NAME_KEY] = renderer.Name, [SOFTWARE_KEY] = renderer.IsSoftware };
        if (!BinaryStorage.Save(folder, FILE_NAME, data, out string? problem))
        {
            log.Warning("RENDER: the renderer could not be remembered for the next start: " + problem);
        }
    }

    private static Dictionary<string, object?>? Read(DataFolder folder)
    {
        if (!folder.IsUsable)
        {
            return null;
        }

        try
        {
            return BinaryStorage.Load(folder, FILE_NAME, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
