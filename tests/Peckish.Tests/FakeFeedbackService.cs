/*
 * Stores each requested haptic in Played, in call order, and plays nothing on a device.
 */
using Peckish.Framework;

namespace Peckish.Tests;

/// <summary>Records the haptics asked for.</summary>
internal sealed class FakeFeedbackService : IFeedbackService
{
    public List<FeedbackHapticTypes> Played { get; } = new();

    public void Haptic(FeedbackHapticTypes type) => Played.Add(type);
}
