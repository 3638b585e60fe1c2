namespace Peckish.Gameplay;

/// <summary>A food kind of its own for the scenes; it behaves like every <see cref="Food"/>.</summary>
public class Pizza : Food
{
}
