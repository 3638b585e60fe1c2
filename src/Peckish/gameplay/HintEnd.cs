namespace Peckish.Gameplay;

/// <summary>The moment a teaching hint has been learnt and goes away.</summary>
public enum HintEnd
{
    /// <summary>The player first steers the pigeon.</summary>
    FirstMove,

    /// <summary>A food first loses health to a peck.</summary>
    FirstPeck,

    /// <summary>A rival pigeon is first hurt (or dies).</summary>
    FirstRivalHit,

    /// <summary>A guard first wakes up.</summary>
    FirstWake,
}
