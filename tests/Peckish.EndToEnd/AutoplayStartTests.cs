/*
 * Puts a data folder into a known state (new, with a stored level, or with a spoilt save), runs
 * the game on it through Autoplay and reads from the log which level started. The save has to be
 * written before the run.
 */
using Perch.Persistence;

namespace Peckish.EndToEnd;

/// <summary>Headless autoplay runs of the real executable, from different save files.</summary>
public class AutoplayStartTests
{
    /// <summary>
    /// The seed is the same for all callers, so their runs differ only in the data folder and the
    /// frame count.
    /// </summary>
    private static DesktopProcess.Result Autoplay(string dataDir, int frames) =>
        DesktopProcess.Run(TimeSpan.FromSeconds(180), withDisplay: false,
            "--headless", "--autoplay", "--data-dir", dataDir, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "7");

    [Fact]
    public void Fresh_Data_Folder_Starts_At_Level_1()
    {
        string data = DesktopProcess.NewDataDir();
        DesktopProcess.Result result = Autoplay(data, 600);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("Analytics. Level 1: Start", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Stored_Level_3_Starts_At_Level_3()
    {
        string data = DesktopProcess.NewDataDir();
        // Asserted so that a failed write does not look like a game that ignores its save.
        Assert.True(KeyValueFile.Save(Path.Combine(data, "storage.dat"), new Dictionary<string, object?> { ["Level"] = 3 }));
        DesktopProcess.Result result = Autoplay(data, 600);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("Analytics. Level 3: Start", result.Output, StringComparison.Ordinal);
        // Catches a run that starts level 1 first and reaches level 3 later.
        Assert.DoesNotContain("Analytics. Level 1: Start", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void Random_Bytes_In_The_Save_File_Start_At_Level_1_And_Exit_Cleanly()
    {
        string data = DesktopProcess.NewDataDir();
        byte[] noise = new byte[512];
        // A fixed seed repeats the same noise, so a failure can be reproduced.
        new Random(42).NextBytes(noise);
        string save = Path.Combine(data, "storage.dat");
        File.WriteAllBytes(save, noise);
        DesktopProcess.Result result = Autoplay(data, 600);
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("Analytics. Level 1: Start", result.Output, StringComparison.Ordinal);
    }
}
