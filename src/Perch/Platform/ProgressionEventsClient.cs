
namespace Perch.Platform;

/// <summary>
/// The progression analytics layer: start, complete and fail of a named progression, queued in the outbox as
/// lines <c>{"service":"progression","status":…,"progression01":…,"time":…}</c>.
/// </summary>
/// <remarks>Main thread only. Events added before <see cref="AnalyticsClient.Initialize"/> are dropped. The keys in the settings
/// sign uploads later; they are never written to the outbox.</remarks>
public sealed class ProgressionEventsClient : AnalyticsClient
{
    private static readonly string[] s_statusNames = ["Start", "Complete", "Fail"];

    /// <summary>Queues a progression event.</summary>
    /// <returns>False when the event was dropped.</returns>
    public bool AddProgressionEvent(ProgressionStatus status, string progression01)
    {
        ArgumentException.ThrowIfNullOrEmpty(progression01);
        if ((uint)status >= (uint)s_statusNames.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(status), status, "Not a progression status.");
        }

        if (Outbox is null)
        {
            return false;
        }

        return Outbox.AppendEvent("progression", json =>
        {
            json.WriteString("status", s_statusNames[(int)status]);
            json.WriteString("progression01", progression01);
        });
    }
}
