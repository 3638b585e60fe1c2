using System.Globalization;
using Peckish.Framework;
using Perch.Platform;

namespace Peckish.Providers;

/// <summary>
/// Reports level start, failure and completion to the two analytics layers: an app event and a progression
/// event for each, queued in the outbox of the data folder.
/// </summary>
public sealed class AnalyticsEvents : GameEventsListener
{
    /// <summary>App event for a level that begins.</summary>
    public const string FB_LEVEL_STARTED = "level_started";

    /// <summary>App event for a lost level.</summary>
    public const string FB_LEVEL_FAILED = "level_failed";

    /// <summary>App event for a won level.</summary>
    public const string FB_LEVEL_COMPLETE = "level_complete";

    private const string LEVEL_PARAMETER = "Level";

    private readonly AppEventsClient _appEvents = new();
    private readonly ProgressionEventsClient _progression = new();

    /// <summary>The stages reported for a level.</summary>
    public enum ProgressionStatus
    {
        /// <summary>A level began.</summary>
        Start = 0,

        /// <summary>A level was lost.</summary>
        Fail = 1,

        /// <summary>A level was won.</summary>
        Complete = 2,
    }

    /// <summary>The progression text for a level: "level_" and the number with at least three digits.</summary>
    public static string ProgressionName(int level) => "level_" + level.ToString("D3", CultureInfo.InvariantCulture);

    /// <inheritdoc />
    protected override void OnCreate()
    {
        base.OnCreate();
        GameEnvironment environment = Engine.GetSystem<GameEnvironment>();
        // An unusable data folder has been reported once already; the outbox then drops events without a word.
        var outbox = new AnalyticsOutbox(environment.DataFolder.GetFilePath(AnalyticsOutbox.FILE_NAME), Log)
        {
            IsQuiet = !environment.DataFolder.IsUsable,
        };
        _progression.Initialize(outbox, environment.Analytics);
        _appEvents.Initialize(outbox, environment.Analytics);
    }

    /// <inheritdoc />
    protected override void GameInitEvent() => Report(ProgressionStatus.Start);

    /// <inheritdoc />
    protected override void GameVictoryEvent() => Report(ProgressionStatus.Complete);

    /// <inheritdoc />
    protected override void GameDefeatEvent() => Report(ProgressionStatus.Fail);

    private void Report(ProgressionStatus status)
    {
        int level = Services.Game.Level;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Analytics. Level {0}: {1}", level, status));
        string eventName = status switch
        {
            ProgressionStatus.Complete => FB_LEVEL_COMPLETE,
            ProgressionStatus.Fail => FB_LEVEL_FAILED,
            _ => FB_LEVEL_STARTED,
        };
        _appEvents.LogAppEvent(eventName, 1f, new Dictionary<string, object> { [LEVEL_PARAMETER] = level });
        Perch.Platform.ProgressionStatus platformStatus = status switch
        {
            ProgressionStatus.Complete => Perch.Platform.ProgressionStatus.Complete,
            ProgressionStatus.Fail => Perch.Platform.ProgressionStatus.Fail,
            _ => Perch.Platform.ProgressionStatus.Start,
        };
        _progression.AddProgressionEvent(platformStatus, ProgressionName(level));
    }
}
