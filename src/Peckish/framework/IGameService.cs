namespace Peckish.Framework;

/// <summary>The loop of levels: begins a level, keeps its first outcome, and moves on from the screens' buttons.</summary>
public interface IGameService
{
    /// <summary>The current level number, counted from 1, as stored when the level began.</summary>
    int Level { get; }

    /// <summary>Begins a level: reads the stored level number, raises Init and shows the game screen.</summary>
    void Init();

    /// <summary>Raises DeInit; called at the start of every scene change.</summary>
    void DeInit();

    /// <summary>Ends the level as won, unless it already has an outcome.</summary>
    void Victory();

    /// <summary>Ends the level as lost, unless it already has an outcome.</summary>
    void Defeat();
}
