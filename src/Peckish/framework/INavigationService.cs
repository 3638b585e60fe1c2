namespace Peckish.Framework;

/// <summary>Builds the current level's navigation mesh on request.</summary>
public interface INavigationService
{
    /// <summary>Raised once a bake has finished.</summary>
    event Action OnBaked;

    /// <summary>Builds the navigation mesh of the current level.</summary>
    void Bake();

    /// <summary>
    /// Starts building the navigation mesh of the current level in the next frame, from its colliders as they stand
    /// then, on a worker thread; the first path query waits for it if it has not finished. Does nothing when a
    /// surface is already there (or a bake on the spot made one in the meantime).
    /// </summary>
    void BeginBake();
}
