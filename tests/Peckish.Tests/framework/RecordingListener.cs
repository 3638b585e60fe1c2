using Peckish.Framework;

namespace Peckish.Tests.Framework;

/// <summary>A game-events listener that writes every hook it hears into a shared trace.</summary>
internal sealed class RecordingListener : GameEventsListener
{
    public List<string> Trace { get; set; } = [];

    public string Label { get; set; } = "?";

    protected override void GameInitEvent() => Trace.Add(Label + " Init");

    protected override void GameDeInitEvent() => Trace.Add(Label + " DeInit");

    protected override void GameVictoryEvent() => Trace.Add(Label + " Victory");

    protected override void GameDefeatEvent() => Trace.Add(Label + " Defeat");
}
