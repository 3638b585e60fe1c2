using System.Collections.Concurrent;

namespace Perch.Audio;

/// <summary>
/// Renders of synth recipes started ahead of their clips: a warm-up that reads the first scenes before the game's
/// engine exists starts the renders of the recipes they name, and the game's first clip made from the same recipe
/// text takes the render over instead of starting its own.
/// </summary>
/// <remarks>
/// A render is deterministic (one recipe, one result), so a render taken over is the one the clip would have made.
/// Each render started ahead is handed over once and then forgotten; one no clip asks for (a sound of the title in a
/// run that starts in a level) stays until the process ends. Only the warm-up's own thread starts them.
/// </remarks>
internal static class SynthRendersAhead
{
    private static readonly ConcurrentDictionary<string, Task<float[]>> s_renders = new(StringComparer.Ordinal);

    [ThreadStatic]
    private static bool s_isRenderingAhead;

    /// <summary>Runs <paramref name="work"/> so that the recipes it reads on this thread are rendered ahead for later clips.</summary>
    public static void Run(Action work)
    {
        s_isRenderingAhead = true;
        try
        {
            work();
        }
        finally
        {
            s_isRenderingAhead = false;
        }
    }

    /// <summary>The render for a clip made from <paramref name="recipeText"/>: one started ahead if there is one, else a new one.</summary>
    public static Task<float[]> Render(string recipeText, SynthRecipe recipe)
    {
        if (s_isRenderingAhead)
        {
            return s_renders.GetOrAdd(recipeText, _ => Task.Run(() => ToneSynth.Render(recipe)));
        }

        return s_renders.TryRemove(recipeText, out Task<float[]>? ahead) ? ahead : Task.Run(() => ToneSynth.Render(recipe));
    }
}
