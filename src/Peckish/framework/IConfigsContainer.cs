namespace Peckish.Framework;

/// <summary>Holds the designers' game configuration.</summary>
public interface IConfigsContainer
{
    /// <summary>The game configuration.</summary>
    Config Game { get; }
}
