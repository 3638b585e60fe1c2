using System.Runtime.CompilerServices;

namespace Perch.Physics;

/// <summary>
/// Gives the process's <see cref="HashCode"/> one fixed seed instead of a random one, so the physics step solves
/// contacts in the same order in every run and a replay plays out the same.
/// </summary>
/// <remarks>
/// <para>Jitter2 2.13 keeps its broad phase's overlapping pairs in an open-addressing set hashed with
/// <see cref="HashCode.Combine{T1, T2}(T1, T2)"/>, and its narrow phase walks that set slot by slot. The runtime
/// seeds <see cref="HashCode"/> at random in every process, so pairs that start touching in one step were made
/// into contacts in a different order in each run; the solver works through contacts in that order, and the
/// last bits of the bodies' positions came out different. A walk up the pier's steps then ended a hair higher or
/// lower, and a few seconds later the pigeon ate a different number of pecks.</para>
/// <para>Call <see cref="Apply"/> as the first statement of the host's Main, before anything in the process has
/// hashed with <see cref="HashCode"/>: a hash stored under the old seed would no longer be found under the new
/// one. Never call it from a test or a library. Process-wide; not thread-safe. The seed is private to the runtime,
/// so it is reached by name; should a later runtime rename it, nothing changes and the problem is reported.</para>
/// </remarks>
public static class RepeatableHashSeed
{
    // Any fixed value does, as long as every run uses the same one.
    private const uint SEED = 2654435761U;

    /// <summary>Sets the fixed seed; false with the reason when this runtime keeps it elsewhere.</summary>
    public static bool Apply(out string? problem)
    {
        try
        {
            Seed(default) = SEED;
            problem = null;
            return true;
        }
        catch (MissingFieldException e)
        {
            problem = "the runtime's hash seed cannot be fixed (" + e.Message + "), so replays may not repeat exactly";
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    private static extern ref uint Seed(HashCode owner);
}
