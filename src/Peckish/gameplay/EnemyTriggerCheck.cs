namespace Peckish.Gameplay;

/// <summary>An enemy pigeon's neck sensing; the same as the player's, under its own name for the scenes.</summary>
public class EnemyTriggerCheck : TriggerCheck
{
}
