namespace Peckish.Gameplay;

public partial class PlayerController
{
    private static bool TryReadAxes(out float vertical, out float horizontal)
    {
        vertical = 0f;
        horizontal = 0f;
        return false;
    }
}
