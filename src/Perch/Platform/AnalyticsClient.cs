namespace Perch.Platform;

/// <summary>What both analytics layers share: an outbox to queue into once initialised.</summary>
/// <remarks>Main thread only. Events given before <see cref="Initialize"/> are dropped, as a real client would.</remarks>
public abstract class AnalyticsClient
{
    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    public bool IsInitialized => Outbox is not null;

    /// <summary>The outbox events are queued into, once initialised.</summary>
    protected AnalyticsOutbox? Outbox { get; private set; }

    /// <summary>Readies the client to queue into <paramref name="outbox"/>; the settings' keys are never written to it.</summary>
    public void Initialize(AnalyticsOutbox outbox, AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(outbox);
        ArgumentNullException.ThrowIfNull(settings);
        Outbox = outbox;
    }
}
