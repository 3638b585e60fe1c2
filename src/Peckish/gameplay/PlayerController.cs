namespace Peckish.Gameplay;

/// <summary>The player's controller: the heading comes from the on-screen joystick, its length from the deflection.</summary>
public partial class PlayerController : Controller
{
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
}
