/*
 * Turns the lifecycle calls a component receives into text entries, so that a test can compare the
 * order of calls as a plain list. Several components given the same Trace list produce one
 * interleaved record, told apart by Label.
 */
using Perch.Core;

namespace Perch.Tests.Core;

/// <summary>Records its lifecycle calls as "Hook Name" entries in a shared trace.</summary>
internal sealed class TraceComponent : Component
{
    public List<string> Trace { get; set; } = new();

    /// <summary>
    /// Read at the moment of each call, so a hook that runs before the label is set records "?".
    /// </summary>
    public string Label { get; set; } = "?";

    public bool RecordSteps { get; set; } = true;

    public Action<TraceComponent>? OnFrameAction { get; set; }

    protected internal override void OnCreate() => Trace.Add("Create " + Label);

    protected internal override void OnEnable() => Trace.Add("Enable " + Label);

    protected internal override void OnStart() => Trace.Add("Start " + Label);

    protected internal override void OnStep()
    {
        if (RecordSteps)
        {
            Trace.Add("Step " + Label);
        }
    }

    protected internal override void OnFrame()
    {
        Trace.Add("Frame " + Label);
        // Runs after the Frame entry is added, so whatever the action sets off is recorded behind
        // it.
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Trace.Add("Late " + Label);

    protected internal override void OnDisable() => Trace.Add("Disable " + Label);

    protected internal override void OnDestroy() => Trace.Add("Destroy " + Label);
}
