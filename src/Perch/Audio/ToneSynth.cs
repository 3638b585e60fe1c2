namespace Perch.Audio;

/// <summary>Renders a <see cref="SynthRecipe"/> into mono samples. Deterministic: one recipe, one result.</summary>
internal static class ToneSynth
{
    /// <summary>How many samples <see cref="Render"/> gives for the recipe, known without rendering it.</summary>
    public static int SampleCount(SynthRecipe recipe) => Math.Max(1, (int)MathF.Round(recipe.Seconds * recipe.SampleRate));

    public static float[] Render(SynthRecipe recipe)
    {
        int sampleRate = recipe.SampleRate;
        var buffer = new float[SampleCount(recipe)];
        for (int l = 0; l < recipe.Layers.Length; l++)
        {
            SynthLayer layer = recipe.Layers[l];

            // Each layer gets its own noise stream so adding a layer never changes the others.
            uint noise = (uint)(recipe.Seed * 7919 + l * 104729) | 1u;
            for (int r = 0; r < layer.Repeat; r++)
            {
                float repeatStart = layer.StartSeconds + r * layer.EverySeconds;
                for (int n = 0; n < layer.Notes.Length; n++)
                {
                    SynthNote note = layer.Notes[n];
                    if (note.Frequency > 0f || layer.Wave == SynthWave.Noise)
                    {
                        RenderNote(buffer, sampleRate, layer, note, repeatStart + note.StartSeconds, ref noise);
                    }
                }
            }
        }

        Finish(buffer, recipe);
        return buffer;
    }

    private static void RenderNote(float[] buffer, int sampleRate, SynthLayer layer, SynthNote note, float startSeconds, ref uint noise)
    {
        int first = (int)MathF.Round(startSeconds * sampleRate);
        int count = (int)MathF.Round(note.Seconds * sampleRate);
        float fromHz = note.Frequency > 0f ? note.Frequency : layer.Frequency;
        float toHz = layer.ToFrequency > 0f ? layer.ToFrequency : fromHz;
        float filter = layer.LowpassHertz > 0f ? 1f - MathF.Exp(-2f * MathF.PI * layer.LowpassHertz / sampleRate) : 1f;
        double phase = 0.0;
        float filtered = 0f;

        // Most notes hold one pitch; the glide's power is then exactly 1 and is left out, as it cost most of a
        // long recipe's time (the title's music is rendered while the game starts).
        bool glides = toHz != fromHz;
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (index >= buffer.Length)
            {
                break;
            }

            float t = i / (float)sampleRate;
            float progress = count > 1 ? i / (float)(count - 1) : 0f;

            // Glides are exponential so a drop of an octave sounds even from start to end.
            float hz = glides ? fromHz * MathF.Pow(toHz / fromHz, progress) : fromHz;
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
            float raw = Wave(layer, (float)phase, ref noise);
            filtered += filter * (raw - filtered);
            buffer[index] += filtered * layer.Volume * Envelope(layer, t, note.Seconds);
        }
    }

    private static float Wave(SynthLayer layer, float phase, ref uint noise)
    {
        switch (layer.Wave)
        {
            case SynthWave.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case SynthWave.Square:
                return phase < 0.5f ? 1f : -1f;
            case SynthWave.Saw:
                return 2f * phase - 1f;
            case SynthWave.Noise:
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                return (noise / (float)uint.MaxValue) * 2f - 1f;
            default:
                if (layer.Harmonics.Length == 0)
                {
                    return MathF.Sin(2f * MathF.PI * phase);
                }

                float sum = 0f;
                for (int h = 0; h < layer.Harmonics.Length; h++)
                {
                    sum += layer.Harmonics[h] * MathF.Sin(2f * MathF.PI * phase * (h + 1));
                }

                return sum;
        }
    }

    private static float Envelope(SynthLayer layer, float t, float seconds)
    {
        float level = layer.AttackSeconds > 0f ? MathF.Min(1f, t / layer.AttackSeconds) : 1f;
        if (layer.DecaySeconds > 0f && t > layer.AttackSeconds)
        {
            level *= MathF.Exp(-(t - layer.AttackSeconds) / layer.DecaySeconds);
        }

        // The release fades the note's last moments to zero, so notes never end on a click.
        float left = seconds - t;
        if (layer.ReleaseSeconds > 0f && left < layer.ReleaseSeconds)
        {
            level *= MathF.Max(0f, left / layer.ReleaseSeconds);
        }

        return level;
    }

    private static void Finish(float[] buffer, SynthRecipe recipe)
    {
        float scale = recipe.Volume;
        if (recipe.Peak > 0f)
        {
            float loudest = 0f;
            for (int i = 0; i < buffer.Length; i++)
            {
                loudest = MathF.Max(loudest, MathF.Abs(buffer[i]));
            }

            scale = loudest > 0f ? recipe.Peak / loudest : 0f;
        }

        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = Math.Clamp(buffer[i] * scale, -1f, 1f);
        }
    }
}
