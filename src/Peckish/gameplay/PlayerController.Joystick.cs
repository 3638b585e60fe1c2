using Perch.Core;
using Perch.Scenes;
using Perch.UI;

namespace Peckish.Gameplay;

public partial class PlayerController
{
    /// <summary>The joystick read every physics step; looked up in the scenes while missing.</summary>
    [Designer]
    public Joystick? joy;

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
