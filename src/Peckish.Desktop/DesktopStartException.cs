namespace Peckish.Desktop;

/// <summary>The game cannot start as asked (for example a start scene outside the build); its message is for the player.</summary>
internal sealed class DesktopStartException : Exception
{
    public DesktopStartException(string message, Exception? inner)
        : base(message, inner)
    {
    }
}
