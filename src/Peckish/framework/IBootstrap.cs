namespace Peckish.Framework;

/// <summary>Marks the boot component; its presence makes <see cref="Services.Boot"/> non-empty.</summary>
public interface IBootstrap
{
}
