using Perch.Core;

namespace Peckish.Gameplay;

/// <summary>A marker for the scenes: where something may be placed. It has no behaviour.</summary>
public class SpawnPoint : Component
{
}
