using Perch.Persistence;

namespace Peckish.Framework;

/// <summary>
/// Decides whether the window smooths its edges: the player's setting when there is one, otherwise the project's
/// <c>window.msaa</c> as the designer's default, and automatic (on, but off on a software renderer) when that allows.
/// </summary>
/// <remarks>
/// The window can only be multisampled when it opens, so the decision is made from the storage file before anything
/// else starts, using the renderer the previous window reported (<see cref="RendererMemory"/>; the settings service keeps it up to date).
/// </remarks>
public static class SmoothEdges
{
    /// <summary>The decision for a window opened now.</summary>
    /// <param name="isAllowedByProject">The project's <c>window.msaa</c>.</param>
    /// <param name="playerChoice">The player's setting; null for automatic.</param>
    /// <param name="wasSoftwareRenderer">What the last window was drawn by; null when no window opened yet.</param>
    public static SmoothEdgesDecision Decide(bool isAllowedByProject, bool? playerChoice, bool? wasSoftwareRenderer)
    {
        if (playerChoice is bool chosen)
        {
            return new SmoothEdgesDecision(chosen, SmoothEdgesReason.PlayerSetting);
        }

        if (!isAllowedByProject)
        {
            return new SmoothEdgesDecision(false, SmoothEdgesReason.ProjectSetting);
        }

        return wasSoftwareRenderer switch
        {
            true => new SmoothEdgesDecision(false, SmoothEdgesReason.AutomaticSoftwareRenderer),
            false => new SmoothEdgesDecision(true, SmoothEdgesReason.AutomaticGraphicsCard),
            null => new SmoothEdgesDecision(true, SmoothEdgesReason.AutomaticFirstStart),
        };
    }

    /// <summary>
    /// The decision for the window about to open, from the storage file and the renderer memory in
    /// <paramref name="folder"/>; a missing or unreadable file, or a value of another type, counts as never set (the
    /// storage service reports the damage once the game runs).
    /// </summary>
    public static SmoothEdgesDecision DecideFromStorage(DataFolder folder, bool isAllowedByProject)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Dictionary<string, object?>? stored = null;
        if (folder.IsUsable)
        {
            try
            {
                stored = BinaryStorage.Load(folder, BinaryStorage.DEFAULT_FILENAME, out _);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stored = null;
            }
        }

        bool? choice = stored is not null && stored.TryGetValue(StorageKeys.SMOOTH_EDGES, out object? value) && value is bool isOn ? isOn : null;
        return Decide(isAllowedByProject, choice, RendererMemory.WasSoftware(folder));
    }
}
