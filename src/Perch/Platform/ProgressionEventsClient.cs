using System.Text;
using System.Text.Json;

namespace Perch.Platform;

/// <summary>
/// The progression analytics layer: start, complete and fail of a named progression, queued in the outbox as
/// lines <c>{"service":"progression","status":…,"progression01":…,"time":…}</c>.
/// </summary>
/// <remarks>Main thread only. Events added before <see cref="Initialize"/> are dropped. The keys in the settings
/// sign uploads later; they are never written to the outbox.</remarks>
public sealed class ProgressionEventsClient
{
    private static readonly string[] s_statusNames = ["Start", "Complete", "Fail"];

    private AnalyticsOutbox? _outbox;

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized => _outbox is not null;

    /// <summary>Readies the client to queue into <paramref name="outbox"/>.</summary>
    public void Initialize(AnalyticsOutbox outbox, AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(outbox);
        ArgumentNullException.ThrowIfNull(settings);
        _outbox = outbox;
    }

    /// <summary>Queues a progression event.</summary>
    /// <returns>False when the event was dropped.</returns>
    public bool AddProgressionEvent(ProgressionStatus status, string progression01)
    {
        ArgumentException.ThrowIfNullOrEmpty(progression01);
        if ((uint)status >= (uint)s_statusNames.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(status), status, "Not a progression status.");
        }

        if (_outbox is null)
        {
            return false;
        }

        return _outbox.AppendEvent("progression", json =>
        {
            json.WriteString("status", s_statusNames[(int)status]);
            json.WriteString("progression01", progression01);
        });
    }
}
