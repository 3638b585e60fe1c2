using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.Gameplay;

/// <summary>The player's controller: the heading comes from the on-screen joystick, its length from the deflection.</summary>
public class PlayerController : Controller
{
    /// <summary>The joystick read every physics step; looked up in the scenes while missing.</summary>
    [Designer]
    public Joystick? joy;

    /// <inheritdoc />
    public override void GetDirection()
    {
        // While no joystick is found the pigeon keeps its last heading and "Run" state.
        if (!TryReadAxes(out float vertical, out float horizontal))
        {
            return;
        }

        vAxis = vertical;
        hAxis = horizontal;
        dir = (Transform.Forward * vAxis) + (Transform.Right * hAxis);
        AnimateMove(!ModelTurn.IsZero(dir));
    }

    private bool TryReadAxes(out float vertical, out float horizontal)
    {
        vertical = 0f;
        horizontal = 0f;
        if (!joy.IsAlive())
        {
            joy = Engine.FindFirst<Joystick>();
            return false;
        }

        vertical = joy.Vertical;
        horizontal = joy.Horizontal;
        return true;
    }
}
