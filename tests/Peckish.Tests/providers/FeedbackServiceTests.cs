/*
 * Checks how FeedbackService turns a haptic type into a request to the engine's HapticPlayer. The
 * tests call Haptic and read the recorded requests and the log straight away, without running a
 * frame, so the request has to be made within the call. Class-wide state is reset before the
 * engine is built and again after it is disposed.
 */
using Peckish.Framework;
using Peckish.Providers;
using Perch.Core;
using Perch.Platform;

namespace Peckish.Tests.FeedbackServices;

public sealed class FeedbackServiceTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly Engine _engine;
    private readonly FeedbackService _feedback;

    public FeedbackServiceTests()
    {
        GameHarness.ResetClassWideState();
        // The service logs its haptics at Debug, so the log level must let those entries through
        // to the sink.
        _engine = new Engine(new EngineOptions { LogSinks = [_log], LogLevel = LogLevel.Debug });
        _feedback = _engine.CreateObject("Feedback").AddComponent<FeedbackService>();
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameHarness.ResetClassWideState();
    }

    [Theory]
    [InlineData(FeedbackHapticTypes.Selection, HapticKind.Selection)]
    [InlineData(FeedbackHapticTypes.Success, HapticKind.Success)]
    [InlineData(FeedbackHapticTypes.Failure, HapticKind.Failure)]
    [InlineData(FeedbackHapticTypes.HeavyImpact, HapticKind.HeavyImpact)]
    public void Haptic_Asks_The_Player_For_The_Same_Kind_On_The_Default_Device_Without_Fallbacks(FeedbackHapticTypes type, HapticKind kind)
    {
        _feedback.Haptic(type);

        HapticRequest request = Assert.Single(_engine.GetSystem<HapticPlayer>().Requests);
        Assert.Equal(kind, request.Kind);
        // The two enums are offset by one because the feedback type has a none value at 0: type 1
        // becomes kind 0.
        Assert.Equal((int)type - 1, (int)request.Kind);
        Assert.False(request.AllowVibrationFallback || request.AllowGamepadRumble || request.UsePatternComponent);
        Assert.Equal(-1, request.ControllerId);
        Assert.Contains((LogLevel.Debug, "HAPTICS: " + kind), _log.Entries);
    }

    /// <summary>
    /// Covers the none value and one value beyond each end; neither a request nor a log entry may
    /// result.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(-1)]
    public void Haptic_Of_None_Or_An_Unknown_Value_Plays_Nothing(int value)
    {
        _feedback.Haptic((FeedbackHapticTypes)value);

        Assert.Empty(_engine.GetSystem<HapticPlayer>().Requests);
        Assert.Empty(_log.Entries);
    }
}
