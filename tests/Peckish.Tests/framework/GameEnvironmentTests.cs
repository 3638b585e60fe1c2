/*
 * Checks that disposing the engine blocks until a file write handed to GameEnvironment has
 * finished.
 */
using Peckish.Framework;
using Perch.Core;

namespace Peckish.Tests.Framework;

public sealed class GameEnvironmentTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps runs at the same time out of each other's folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "peckish-environment-" + Guid.NewGuid().ToString("N"));

    public GameEnvironmentTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_Engines_Shutdown_Waits_For_A_Write_Still_Running_Beside_The_Frames()
    {
        string file = Path.Combine(_folder, "late.dat");
        using var started = new ManualResetEventSlim();
        var engine = new Engine();
        engine.GetSystem<GameEnvironment>().WriteBeside(() =>
        {
            started.Set();
            // Holds the write back long enough for Dispose to be called while it is unfinished.
            Thread.Sleep(300);
            File.WriteAllText(file, "written");
        });

        // Without this wait Dispose could come before the write had even begun, and the test would
        // no longer cover a running one.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(file));
        engine.Dispose();

        Assert.Equal("written", File.ReadAllText(file));
    }
}
