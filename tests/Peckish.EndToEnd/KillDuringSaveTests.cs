using System.Diagnostics;
using Perch.Persistence;

namespace Peckish.EndToEnd;

/// <summary>
/// The executable killed at random moments while the bot plays and saves on every victory: after each kill the
/// save file must read cleanly and the stored level must never go down.
/// </summary>
/// <remarks>
/// PECKISH_KILL_ROUNDS raises the number of kills for a long run; CI runs the default. It runs alone: beside the
/// windowed tests a loaded machine stretched start-up past most kill moments (5 saves in 72 runs once).
/// </remarks>
[Collection(RunsAloneCollection.NAME)]
public class KillDuringSaveTests
{
    private const int DEFAULT_KILLS = 24;

    [Fact]
    public void Killed_At_Random_Moments_Every_Save_Stays_Readable_And_The_Level_Never_Drops()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("PECKISH_KILL_ROUNDS"), out int n) && n > 0 ? n : DEFAULT_KILLS;
        string data = DesktopProcess.NewDataDir();
        string save = Path.Combine(data, "storage.dat");
        var random = new Random(20261224);
        int level = 1;
        int rises = 0;
        // On a loaded machine start-up eats more of each run, so fewer runs get as far as a save; runs go on (up to
        // three times the count) until enough of them have saved, instead of leaving that to the machine's load.
        int kill = 0;
        for (; kill < kills * 3 && (kill < kills || rises < kills / 4); kill++)
        {
            // Start-up takes a few hundred milliseconds; a level is won in well under a second of headless play.
            using Process game = DesktopProcess.Start(DesktopProcess.ExecutableFolder, withDisplay: false,
                "--headless", "--autoplay", "--data-dir", data, "--seed", kill.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _ = game.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            _ = game.StandardError.BaseStream.CopyToAsync(Stream.Null);
            Thread.Sleep(random.Next(400, 1800));
            game.Kill(entireProcessTree: true);
            game.WaitForExit();

            if (!File.Exists(save))
            {
                Assert.Equal(1, level);
                continue;
            }

            Dictionary<string, object?> values = KeyValueFile.Load(save, out string? problem);
            Assert.True(problem is null, "after kill " + kill + ": " + problem);
            int stored = Assert.IsType<int>(values["Level"]);
            Assert.True(stored >= level, "after kill " + kill + " the level went from " + level + " to " + stored);
            rises += stored > level ? 1 : 0;
            level = stored;
        }

        // The runs must really have been saving, or the test proved nothing.
        Assert.True(rises >= kills / 4, "the level rose after only " + rises + " of " + kill + " runs");
        Assert.False(File.Exists(save + ".bad"), "a save was damaged and kept aside");
    }
}
