using System.Diagnostics;
using System.Globalization;
using Peckish.Framework;
using Perch.Core;

namespace Peckish.Desktop;

/// <summary>
/// Says once, right after the frame that first showed a scene of a windowed run went to the screen, which scene it
/// was, in which frame and how long after the process started: how long a player waited for the title.
/// </summary>
/// <remarks>Make it as the run starts, so that the process's start time is known by the first frame.</remarks>
internal sealed class FirstSceneLine
{
    /// <summary>What the line says before the scene's name; start-up timing looks for it.</summary>
    public const string PREFIX = "START: on screen: ";

    // Read on a worker as the run starts: the first look at the process and the local time zone load code that would
    // otherwise run between the frame going to the screen and the line that says so.
    private readonly Task<DateTime> _processStartUtc = Task.Run(() => Process.GetCurrentProcess().StartTime.ToUniversalTime());
    private bool _isWritten;

    /// <summary>Call after each frame; writes the line after the frame the scene service marked.</summary>
    public void AfterFrame(Engine engine)
    {
        if (_isWritten || SceneService.Instance is not { FirstShownFrame: >= 0 } scenes || scenes.FirstShownFrame > engine.Time.FrameCount)
        {
            return;
        }

        _isWritten = true;
        double ms = (DateTime.UtcNow - _processStartUtc.GetAwaiter().GetResult()).TotalMilliseconds;
        engine.Log.Info(PREFIX + engine.Scenes.ActiveScene.Name + ", frame " + scenes.FirstShownFrame + ", "
            + ms.ToString("F0", CultureInfo.InvariantCulture) + " ms after the process started");
    }
}
