using Peckish.Framework;
using Perch.Core;
using Perch.Platform;

namespace Peckish.Providers;

/// <summary>The haptic feedback service: maps the game's kinds onto the platform's haptic player, unless the player switched vibration off.</summary>
public sealed class FeedbackService : Component, IFeedbackService
{
    /// <summary>The running service; empty until one is created.</summary>
    public static IFeedbackService? Instance
    {
        get => ServiceSlots.Feedback;
        private set => ServiceSlots.Feedback = value;
    }

    /// <inheritdoc />
    public void Haptic(FeedbackHapticTypes type)
    {
        if (type < FeedbackHapticTypes.Selection || type > FeedbackHapticTypes.HeavyImpact)
        {
            return;
        }

        // The player's vibration switch; a build without the settings service vibrates.
        if (SettingsService.Instance is { } settings && !settings.Settings.Vibration)
        {
            return;
        }

        // The platform numbers the same kinds from 0. No vibration fallback, no controller rumble, no pattern
        // helper, the default device.
        Engine.GetSystem<HapticPlayer>().Play((HapticKind)((int)type - 1), false, false, false, -1);
    }

    /// <inheritdoc />
    protected override void OnCreate() => Instance = this;
}
