using Perch.Rendering;

namespace Vornel.LUT;

/// <summary>Turns a table's template and colour sets into the pixels of its 256×1 lookup texture.</summary>
public static class LUTTableBuilder
{
    /// <summary>Texels in a table: one per channel level.</summary>
    public const int WIDTH = 256;

    /// <summary>
    /// The table's RGBA pixels (alpha 255), or null with <paramref name="error"/> saying what is wrong: no
    /// template, a template without slots or with two slots at one level, a missing set, or a set whose count
    /// of colours differs from the template's slots.
    /// </summary>
    public static byte[]? Build(LUTAsset asset, out string? error)
    {
        ArgumentNullException.ThrowIfNull(asset);
        LUTTemplateAsset? template = asset.Template;
        if (template == null || template.Elements.Count == 0)
        {
            error = "has no template slots";
            return null;
        }

        List<LUTTemplateElement> elements = template.Elements;
        int[] order = new int[elements.Count];
        for (int i = 0; i < order.Length; i++)
        {
            if (elements[i] == null)
            {
                error = "has an empty template slot (number " + (i + 1) + ")";
                return null;
            }

            order[i] = i;
        }

        // The curve runs through the slots by level, whatever order the designer listed them in.
        Array.Sort(order, (a, b) => elements[a].Value.CompareTo(elements[b].Value));
        for (int i = 1; i < order.Length; i++)
        {
            if (elements[order[i]].Value == elements[order[i - 1]].Value)
            {
                error = "has two template slots at level " + elements[order[i]].Value + " (\"" + elements[order[i - 1]].Name + "\" and \"" + elements[order[i]].Name + "\")";
                return null;
            }
        }

        // Start from no change: level x stays x in every channel.
        var curve = new float[WIDTH * 3];
        for (int x = 0; x < WIDTH; x++)
        {
            curve[x * 3] = curve[x * 3 + 1] = curve[x * 3 + 2] = x / 255f;
        }

        for (int s = 0; s < asset.Colors.Count; s++)
        {
            LUTColorAsset? set = asset.Colors[s];
            if (set == null)
            {
                error = "has an empty colour set (number " + (s + 1) + ")";
                return null;
            }

            if (set.Values.Length != elements.Count)
            {
                error = "has colour set number " + (s + 1) + " with " + set.Values.Length + " colours for " + elements.Count + " template slots";
                return null;
            }

            for (int x = 0; x < WIDTH; x++)
            {
                for (int c = 0; c < 3; c++)
                {
                    curve[x * 3 + c] = Sample(elements, order, set.Values, c, curve[x * 3 + c]);
                }
            }
        }

        var pixels = new byte[WIDTH * 4];
        for (int x = 0; x < WIDTH; x++)
        {
            for (int c = 0; c < 3; c++)
            {
                pixels[x * 4 + c] = (byte)MathF.Round(Math.Clamp(curve[x * 3 + c], 0f, 1f) * 255f);
            }

            pixels[x * 4 + 3] = 255;
        }

        error = null;
        return pixels;
    }

    // The set's curve for one channel at a level 0..1: straight between neighbouring slots, flat beyond the ends.
    private static float Sample(List<LUTTemplateElement> elements, int[] order, Color[] values, int channel, float level)
    {
        float at = Math.Clamp(level, 0f, 1f) * 255f;
        int first = order[0];
        if (at <= elements[first].Value)
        {
            return Channel(values[first], channel);
        }

        for (int i = 1; i < order.Length; i++)
        {
            int hi = order[i];
            if (at <= elements[hi].Value)
            {
                int lo = order[i - 1];
                float t = (at - elements[lo].Value) / (elements[hi].Value - elements[lo].Value);
                return Channel(values[lo], channel) + (Channel(values[hi], channel) - Channel(values[lo], channel)) * t;
            }
        }

        return Channel(values[order[^1]], channel);
    }

    private static float Channel(Color color, int channel) => channel switch
    {
        0 => color.R,
        1 => color.G,
        _ => color.B,
    };
}
