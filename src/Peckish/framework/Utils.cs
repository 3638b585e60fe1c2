namespace Peckish.Framework;

/// <summary>Small shared rules.</summary>
public static class Utils
{
    /// <summary>
    /// Maps a number counted from 1 onto a position counted from 0 that repeats every <paramref name="length"/>:
    /// 1 → 0, length → length − 1, length + 1 → 0.
    /// </summary>
    /// <remarks>The remainder keeps the sign of <paramref name="index"/>; a length of 0 divides nothing, so the
    /// result is <paramref name="index"/> − 1.</remarks>
    public static int GetCyclicIndex(int index, int length)
    {
        // int.MinValue % -1 overflows in .NET; the remainder of anything by ±1 is 0.
        int r = length == 0 ? index : (length == -1 ? 0 : index % length);
        if (r == 0)
        {
            r = length;
        }

        return r - 1;
    }
}
