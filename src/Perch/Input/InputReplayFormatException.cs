namespace Perch.Input;

/// <summary>An input replay file that cannot be played: its message names the file, the line and the problem.</summary>
public sealed class InputReplayFormatException : Exception
{
    /// <summary>Creates the error for a line of a file (line 0: the file as a whole).</summary>
    public InputReplayFormatException(string fileName, int line, string problem)
        : base(line > 0 ? fileName + ", line " + line + ": " + problem : fileName + ": " + problem)
    {
        FileName = fileName;
        Line = line;
        Problem = problem;
    }

    /// <summary>The file as it was named to the reader.</summary>
    public string FileName { get; }

    /// <summary>The line at fault (1 is the first); 0 when the file as a whole is.</summary>
    public int Line { get; }

    /// <summary>What is wrong, in a few words.</summary>
    public string Problem { get; }
}
