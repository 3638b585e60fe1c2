namespace Peckish.UI;

/// <summary>How a level's button shows in the level select.</summary>
public enum LevelButtonState
{
    /// <summary>Not reached yet: shown with a lock, not pressable.</summary>
    Locked,

    /// <summary>The next level to play.</summary>
    Open,

    /// <summary>Won before: shows its best stars and can be replayed.</summary>
    Cleared,
}
