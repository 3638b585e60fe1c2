using Perch.Core;

namespace Peckish.UI;

/// <summary>
/// The reward layer of the UI canvas, where reward icons fly to their targets. The layer's object is part of the
/// UI scene; the screens' reset leaves its active state alone.
/// </summary>
public sealed class RewardUI : Component
{
}
