/*
 * Stands in for the game service by logging each call by name in Calls; Victory and Defeat both go
 * through Record, which also fixes the first outcome.
 */
using Peckish.Framework;

namespace Peckish.Tests;

/// <summary>Records outcome calls and keeps the first one, as the real game service does.</summary>
internal sealed class FakeGameService : IGameService
{
    public List<string> Calls { get; } = new();

    public string? FirstOutcome { get; private set; }

    public float? FirstOutcomeTime { get; private set; }

    public Func<float>? Clock { get; set; }

    public int Level => 1;

    public void Init() => Calls.Add("Init");

    public void DeInit() => Calls.Add("DeInit");

    public void Victory() => Record("Victory");

    public void Defeat() => Record("Defeat");

    private void Record(string outcome)
    {
        Calls.Add(outcome);
        // Victory followed by Defeat leaves FirstOutcome at Victory while Calls holds both; with
        // no Clock set, the time stays null.
        if (FirstOutcome is null)
        {
            FirstOutcome = outcome;
            FirstOutcomeTime = Clock?.Invoke();
        }
    }
}
