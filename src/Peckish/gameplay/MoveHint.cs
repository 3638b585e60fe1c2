using Perch.Core;
using Perch.Scenes;

namespace Peckish.Gameplay;

/// <summary>A teaching hint ("Drag to move") that stays up until the player first moves, then goes for good.</summary>
public class MoveHint : Component
{
    /// <summary>The player whose first move hides the hint; the first player controller when not set.</summary>
    [Designer]
    public PlayerController? player;

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!player.IsAlive())
        {
            player = Engine.FindFirst<PlayerController>();
            return;
        }

        if (!ModelTurn.IsZero(player.dir))
        {
            SceneObject.SetActive(false);
        }
    }
}
