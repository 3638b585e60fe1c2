/*
 * Spoils one input at a time (a font, the save file, the data folder or a content file), runs the
 * game on it and checks the exit code, the log and, where the player's files are at stake, what is
 * left on disk. Tests that change the game's own files work on a copy from
 * DesktopProcess.CopyOfGame and delete it afterwards. The kinds of damage are strings that the
 * test or Damage branches on; a new string without its own branch falls into the last one.
 */
using Perch.Persistence;

namespace Peckish.EndToEnd;

/// <summary>
/// Damaged files and unusable folders as a player's machine produces them, against the real executable: each
/// gives one named line in the log, the game goes on, and nothing the player had is lost.
/// </summary>
public class DamagedInputTests
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(120);

    public static TheoryData<string> FontDamages() => ["truncated", "bit-flipped", "random", "empty"];

    [SkippableTheory]
    [MemberData(nameof(FontDamages))]
    public void Damaged_Font_Is_Named_Once_And_The_Window_Keeps_Running(string damage)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, "needs a display (run under xvfb-run)");
        string game = DesktopProcess.CopyOfGame();
        try
        {
            // The bold face is the one the title screen shows.
            string font = Path.Combine(game, "content", "fonts", "DejaVuSans-Bold.ttf");
            File.WriteAllBytes(font, Damage(File.ReadAllBytes(font), damage));

            DesktopProcess.Result result = DesktopProcess.RunIn(game, s_timeout, withDisplay: true,
                "--frames", "40", "--data-dir", DesktopProcess.NewDataDir(), "--window", "270x480");

            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Error);
            // Both texts must stand on the same line, so other lines about fonts are not counted.
            // No such line fails the test just as two do.
            string[] named = Lines(result.Output).Where(l => l.Contains("FONT: ", StringComparison.Ordinal) && l.Contains("DejaVuSans-Bold.ttf", StringComparison.Ordinal)).ToArray();
            Assert.True(named.Length == 1, "expected one line naming the font:\n" + result.Output);
            // Without this check, a run whose text had turned into question marks would pass.
            Assert.DoesNotContain("draw as '?'", result.Output, StringComparison.Ordinal);
        }
        finally
        {
            // Also reached when an assertion fails, so no copy of the game stays behind.
            Directory.Delete(game, recursive: true);
        }
    }

    [Fact]
    public void Save_File_With_A_Flipped_Bit_In_A_Member_Name_Is_Kept_Aside_And_Progress_Is_Not_Overwritten()
    {
        string data = DesktopProcess.NewDataDir();
        string save = Path.Combine(data, "storage.dat");
        Assert.True(KeyValueFile.Save(save, new Dictionary<string, object?> { ["Level"] = 5 }));
        byte[] damaged = File.ReadAllBytes(save);
        // Latin-1 maps each byte to one character, so the index in the string is also the offset
        // in the file. The name has to be present in the saved file for the flip to land in it.
        int name = System.Text.Encoding.Latin1.GetString(damaged).IndexOf("KeyValuePairs", StringComparison.Ordinal);
        // Offset 3 is the 'V' of KeyValuePairs: 0x56 ^ 0x04 = 0x52, an 'R'. The name becomes
        // KeyRaluePairs with its length unchanged, so nothing after it moves.
        damaged[name + 3] ^= 0x04;
        File.WriteAllBytes(save, damaged);

        // Long enough for the bot to win level 1, which saves.
        DesktopProcess.Result result = DesktopProcess.Run(s_timeout, withDisplay: false,
            "--headless", "--autoplay", "--data-dir", data, "--frames", "3000", "--seed", "7");

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("storage.dat' is not a usable save file", result.Output, StringComparison.Ordinal);
        Assert.Contains("Analytics. Level 1: Complete", result.Output, StringComparison.Ordinal);
        Assert.Contains("kept as '" + save + ".bad'", result.Output, StringComparison.Ordinal);
        // The damaged bytes themselves must be kept, so what was still readable of the old
        // progress survives the new save.
        Assert.Equal(damaged, File.ReadAllBytes(save + ".bad"));
        // Only the type is checked, since the number depends on how far the bot got.
        Assert.True(KeyValueFile.Load(save).TryGetValue("Level", out object? level) && level is int);
    }

    public static TheoryData<string> UnusableFolders() => ["a file", "under a file"];

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void Unusable_Data_Folder_Gives_One_Warning_And_A_Run_Without_Saving(string kind)
    {
        string scratch = DesktopProcess.NewDataDir();
        string file = Path.Combine(scratch, "progress.txt");
        File.WriteAllText(file, "not a folder");
        // The first kind names an existing file as the folder; the second needs a folder beneath a
        // file. Neither can be created, whatever rights the user running the tests has.
        string dataDir = kind == "a file" ? file : Path.Combine(file, "data");

        DesktopProcess.Result result = DesktopProcess.Run(s_timeout, withDisplay: false,
            "--headless", "--autoplay", "--data-dir", dataDir, "--frames", "3000", "--seed", "7");

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Equal(string.Empty, result.Error);
        // Lines with either prefix are counted together, so storage and analytics may not each
        // give a warning of their own.
        string[] warnings = Lines(result.Output).Where(l => l.Contains("STORAGE:", StringComparison.Ordinal) || l.Contains("ANALYTICS:", StringComparison.Ordinal)).ToArray();
        string warning = Assert.Single(warnings);
        Assert.Contains(dataDir, warning, StringComparison.Ordinal);
        Assert.Contains("Analytics. Level 1: Complete", result.Output, StringComparison.Ordinal);
        // The file in the way must not be replaced or written to.
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    public static TheoryData<string> ContentDamages() => ["shared template with a syntax error", "bad audio recipe", "oversize level file"];

    [Theory]
    [MemberData(nameof(ContentDamages))]
    public void Broken_Content_Costs_Only_What_Depends_On_It_And_Play_Goes_On(string damage)
    {
        string game = DesktopProcess.CopyOfGame();
        try
        {
            string content = Path.Combine(game, "content");
            string expected;
            switch (damage)
            {
                case "shared template with a syntax error":
                    // Trees stand in the title and in every level.
                    Spoil(Path.Combine(content, "templates", "props", "tree.json"), text => text.Replace("\"name\"", "name", StringComparison.Ordinal));
                    // Three names and 5 more make the 8, so the text depends on how many trees
                    // title.json holds.
                    expected = "SCENES: content/scenes/title.json: left out 8 objects (\"Tree\", \"Tree2\", \"Tree3\" and 5 more) because content/templates/props/tree.json: malformed JSON";
                    break;
                case "bad audio recipe":
                    // Renaming the member keeps the JSON well formed: this recipe fails by its
                    // content, where the template above fails by its syntax.
                    Spoil(Path.Combine(content, "audio", "peck.json"), text => text.Replace("\"layers\"", "\"layerz\"", StringComparison.Ordinal));
                    expected = "field \"peck\": content/audio/peck.json is not a usable AudioClip; the field is left empty";
                    break;
                default:
                    // 50 MB of comment after a valid first level: refused by its size before it is read.
                    using (var file = new FileStream(Path.Combine(content, "scenes", "level01.json"), FileMode.Append))
                    {
                        byte[] padding = new byte[50 * 1024 * 1024];
                        Array.Fill(padding, (byte)'x');
                        file.Write("//"u8);
                        // The using block closes the file before the game starts, so the padding
                        // is fully written by then.
                        file.Write(padding);
                    }

                    // Only the beginning of the message is compared, because the size after it
                    // changes with the level file.
                    expected = "SCENES: content/scenes/level01.json: the file is ";
                    break;
            }

            DesktopProcess.Result result = DesktopProcess.RunIn(game, s_timeout, withDisplay: false,
                "--headless", "--autoplay", "--data-dir", DesktopProcess.NewDataDir(), "--frames", "4000", "--seed", "7");

            Assert.True(result.ExitCode == 0, result.Error);
            Assert.Equal(string.Empty, result.Error);
            Assert.Contains(expected, result.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", result.Output, StringComparison.Ordinal);

            // The game goes on: a level is played to its end (after the broken one, the next is offered).
            Assert.Contains(": Complete", result.Output, StringComparison.Ordinal);
            // Works in both directions: the oversize level must be given up as a whole, while the
            // other two damages must not cost that scene.
            Assert.Equal(damage == "oversize level file", result.Output.Contains("LEVEL: scene 4 could not be built", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(game, recursive: true);
        }
    }

    private static void Spoil(string path, Func<string, string> change)
    {
        string text = File.ReadAllText(path);
        string spoilt = change(text);
        // Fails when the text to replace is no longer in the file; otherwise the game would run on
        // intact content.
        Assert.NotEqual(text, spoilt);
        File.WriteAllText(path, spoilt);
    }

    /// <summary>
    /// Trimming also removes the '\r' of Windows line ends, and lines left empty by it are dropped.
    /// </summary>
    internal static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Returns a new array and leaves the one passed in unchanged.
    /// </summary>
    private static byte[] Damage(byte[] font, string damage)
    {
        // Seeded, so a given font is damaged the same way in each run.
        var random = new Random(3);
        switch (damage)
        {
            case "truncated":
                return font[..(font.Length / 2)];
            case "bit-flipped":
                byte[] flipped = (byte[])font.Clone();
                for (int i = 0; i < 200; i++)
                {
                    // Half of the 200 flips fall anywhere and half in the first 4096 bytes, where
                    // a TrueType file has its table directory. In a large font, spread flips alone
                    // could miss it. The font must be at least 4096 bytes long.
                    int at = i % 2 == 0 ? random.Next(flipped.Length) : random.Next(4096);
                    // Flips a single bit: a draw of 5 gives the mask 1 << 5 = 32.
                    flipped[at] ^= (byte)(1 << random.Next(8));
                }

                return flipped;
            case "random":
                var noise = new byte[font.Length];
                random.NextBytes(noise);
                return noise;
            default:
                return [];
        }
    }
}
