namespace Peckish.Framework;

/// <summary>Haptic pulses of the game's named kinds.</summary>
public interface IFeedbackService
{
    /// <summary>Plays a haptic of kind <paramref name="type"/>; <see cref="FeedbackHapticTypes.None"/> or an unknown value plays nothing.</summary>
    void Haptic(FeedbackHapticTypes type);
}
