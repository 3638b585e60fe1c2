namespace Peckish.Framework;

/// <summary>Builds the current level's navigation mesh on request.</summary>
public interface INavigationService
{
    /// <summary>Raised once a bake has finished.</summary>
    event Action OnBaked;

    /// <summary>Builds the navigation mesh of the current level.</summary>
    void Bake();
}
