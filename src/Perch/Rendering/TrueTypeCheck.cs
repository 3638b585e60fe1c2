/*
 * Decides whether a font file may go to the native loader by making the lookups and reads itself
 * and stopping at the first inconsistency. IsSafe wraps Check, which reads the table directory
 * through Tables, compares the header numbers with the table lengths, then takes each character
 * through GlyphIndex to CheckGlyph. CheckGlyph handles simple outlines directly and comes back to
 * itself through CheckComposite for glyphs built from parts. Bytes are read through At, U16, S16
 * and U32, whose bounds tests throw FontFault by way of Require. Order matters: later steps
 * compute offsets from values that earlier steps have already limited.
 */
using System.Buffers.Binary;

namespace Perch.Rendering;

/// <summary>
/// Checks a TrueType file, in managed code, before a native rasteriser sees it: the table directory, the tables
/// the rasteriser reads, the character map lookup of each wanted character, and the outline of every glyph those
/// characters reach.
/// </summary>
/// <remarks>
/// The native font loaders trust every offset and count in the file; one flipped bit sends them outside the
/// buffer, and a composite glyph that names itself recurses until the stack is gone. This walks the same paths
/// with every read bounded, so a file that passes gives the loader nothing outside its bytes to follow.
/// Only plain TrueType outlines are accepted (no collections, no CFF outlines): those are what we ship.
/// Thread-safe: no shared state.
/// </remarks>
internal static class TrueTypeCheck
{
    /// <summary>
    /// A mapped character's glyph is checked at depth 0 and its parts one deeper, so depths 0 to 8
    /// pass and depth 9 is refused. A glyph that names itself therefore ends in a fault after nine
    /// rounds.
    /// </summary>
    private const int MAX_COMPOSITE_DEPTH = 8;

    // The outline's header box decides the bitmap size; points outside it would be drawn outside the bitmap.
    // Composite glyphs round their scaled parts, hence a little room.
    private const int COMPONENT_SLACK = 2;

    /// <summary>Whether the file is safe to hand to the native loader for <paramref name="codepoints"/>.</summary>
    /// <param name="file">The whole file.</param>
    /// <param name="codepoints">The characters the loader will be asked for.</param>
    /// <param name="problem">What is wrong, for the log; null when the file passed.</param>
    public static bool IsSafe(ReadOnlySpan<byte> file, ReadOnlySpan<int> codepoints, out string? problem)
    {
        try
        {
            // Check reports some problems by returning text and others by throwing; both end up in
            // the same out parameter, so the result below only has to test it for null.
            problem = Check(file, codepoints);
        }
        catch (FontFault e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is OverflowException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // Every read is bounded first; should the walk itself still slip, refusing the font is the safe answer.
            problem = "an offset in the file is out of range";
        }

        return problem is null;
    }

    private static string? Check(ReadOnlySpan<byte> file, ReadOnlySpan<int> codepoints)
    {
        // The directory's fixed header takes 12 bytes, and the version and table count are read
        // from it.
        if (file.Length < 12)
        {
            return "the file is too short for a font";
        }

        // The second accepted value is the ASCII tag "true". Collections ("ttcf") and CFF fonts
        // ("OTTO") start with other tags and stop here.
        uint version = U32(file, 0);
        if (version != 0x00010000 && version != 0x74727565)
        {
            return "the file is not a TrueType font";
        }

        // Has to come before the reads below: the constructor throws unless each of these tables
        // is present and long enough for the fixed offsets used here.
        var tables = new Tables(file);
        int unitsPerEm = U16(file, tables.Head + 18);
        int locFormat = S16(file, tables.Head + 50);
        int glyphCount = U16(file, tables.Maxp + 4);
        int ascent = S16(file, tables.Hhea + 4);
        int descent = S16(file, tables.Hhea + 6);
        int longMetrics = U16(file, tables.Hhea + 34);
        if (unitsPerEm is < 16 or > 16384)
        {
            return "its units per em (" + unitsPerEm + ") are out of range";
        }

        if (locFormat is not (0 or 1))
        {
            return "its glyph location format is unknown";
        }

        // Descent is normally negative, so ascent 800 and descent -200 give 1000. CheckGlyph
        // multiplies this height into its box limit, which only makes sense when it is positive.
        if (ascent - descent <= 0)
        {
            return "its line height is not positive";
        }

        if (glyphCount == 0 || longMetrics == 0 || longMetrics > glyphCount)
        {
            return "its glyph and metric counts disagree";
        }

        // The first longMetrics glyphs take 4 bytes each (advance and bearing), the rest 2
        // (bearing only): 100 glyphs with 60 long metrics need 240 + 80 = 320 bytes.
        Require(tables.HmtxLength >= 4 * longMetrics + 2 * (glyphCount - longMetrics), "the horizontal metrics are cut short");
        // There is one entry more than there are glyphs, because a glyph ends where the next one
        // starts. 100 glyphs need 202 bytes in format 0 and 404 in format 1; CheckGlyph relies on
        // this when it reads entry glyph + 1.
        Require(tables.LocaLength >= (glyphCount + 1) * (locFormat == 0 ? 2 : 4), "the glyph locations are cut short");

        int map = FindCharacterMap(file, tables.Cmap);
        int lineHeight = ascent - descent;
        foreach (int codepoint in codepoints)
        {
            // A character missing from the map gives glyph 0, which is then checked like any
            // other, since it is what would be drawn in its place.
            int glyph = GlyphIndex(file, map, codepoint);
            if (glyph >= glyphCount)
            {
                return "the character map points past the last glyph (U+" + codepoint.ToString("X4", System.Globalization.CultureInfo.InvariantCulture) + ")";
            }

            CheckGlyph(file, tables, locFormat, glyphCount, lineHeight, glyph, depth: 0);
        }

        return null;
    }

    // The subtable the rasteriser picks: the last Unicode one, as it does.
    private static int FindCharacterMap(ReadOnlySpan<byte> file, int cmap)
    {
        int count = U16(file, cmap + 2);
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(file, record);
            int encoding = U16(file, record + 2);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the 16-bit
            // characters and 10 the full range. The loop does not stop at a match, so a later
            // record replaces an earlier one.
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                // Adding an int and a uint gives a long in C#, so a huge offset cannot wrap round;
                // the cast to int comes only after the sum is known to lie inside the file.
                long at = cmap + U32(file, record + 4);
                Require(at < file.Length, "the character map lies outside the file");
                chosen = (int)at;
            }
        }

        Require(chosen >= 0, "it has no Unicode character map");
        // Only the chosen subtable's format counts. Formats 12 and 13 share the default branch of
        // GlyphIndex, so a format added here needs its own case there.
        int format = U16(file, chosen);
        Require(format is 0 or 4 or 6 or 12 or 13, "its character map has the unsupported format " + format);
        return chosen;
    }

    // The rasteriser's own lookup, step for step, with every read checked. The binary search of format 4
    // trusts the search fields of the file, so they must be what the segment count implies.
    private static int GlyphIndex(ReadOnlySpan<byte> file, int map, int codepoint)
    {
        switch (U16(file, map))
        {
            case 0:
                int bytes = U16(file, map + 2);
                // The table's length includes a 6-byte header, so 262 bytes cover characters 0 to
                // 255, one byte of glyph index each.
                return codepoint < bytes - 6 ? At(file, map + 6 + codepoint) : 0;
            case 6:
                int first = U16(file, map + 6);
                int count = U16(file, map + 8);
                // With first 32 and count 95 the map covers 32 to 126; character 65 reads entry
                // 33, which is 66 bytes into the array.
                return codepoint >= first && codepoint < first + count ? U16(file, map + 10 + (codepoint - first) * 2) : 0;
            case 4:
                return Format4Index(file, map, codepoint);
            default:
                long groups = U32(file, map + 12);
                // Computed in long, so a group count near the top of the uint range cannot
                // overflow. Once it holds, the int arithmetic for each group below stays within
                // the file.
                Require(16 + groups * 12 <= file.Length - map, "the character map's groups are cut short");
                long low = 0, high = groups;
                // Searches the half-open range from low to high. Each pass shrinks it, so the loop
                // ends even when the groups are not sorted; the lookup then just follows whatever
                // the comparisons give.
                while (low < high)
                {
                    long mid = low + ((high - low) >> 1);
                    int group = map + 16 + (int)mid * 12;
                    uint start = U32(file, group);
                    uint end = U32(file, group + 4);
                    if ((uint)codepoint < start)
                    {
                        high = mid;
                    }
                    else if ((uint)codepoint > end)
                    {
                        low = mid + 1;
                    }
                    else
                    {
                        // Format 12 counts up within a group: start 65 with glyph 36 gives glyph
                        // 38 for character 67. Format 13 gives the whole group one glyph.
                        long glyph = U32(file, group + 8) + (U16(file, map) == 12 ? codepoint - start : 0);
                        // A plain cast of a large value could turn negative and slip under the
                        // caller's test against the glyph count; int.MaxValue is certain to fail
                        // it.
                        return glyph > ushort.MaxValue ? int.MaxValue : (int)glyph;
                    }
                }

                return 0;
        }
    }

    private static int Format4Index(ReadOnlySpan<byte> file, int map, int codepoint)
    {
        // The file stores this count and two of the search fields doubled, as byte distances,
        // hence the shifts.
        int segments = U16(file, map + 6) >> 1;
        int searchRange = U16(file, map + 8) >> 1;
        int entrySelector = U16(file, map + 10);
        int rangeShift = U16(file, map + 12) >> 1;
        Require(segments > 0, "the character map has no segments");
        int expectedSelector = 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)segments);
        // The fields follow from the largest power of two not above the segment count: 39 segments
        // need selector 5, range 32 and shift 39 - 32 = 7.
        Require(searchRange == 1 << expectedSelector && entrySelector == expectedSelector && rangeShift == segments - searchRange,
            "the character map's search fields do not match its segment count");
        // 14 header bytes, four arrays of 2 bytes per segment, and 2 bytes of padding after the
        // first array make 16 + 8 per segment.
        Require(map + 16 + segments * 8 <= file.Length, "the character map's segments are cut short");
        if (codepoint > 0xffff)
        {
            return 0;
        }

        int endCount = map + 14;
        int search = endCount;
        // Leaves a power of two of segments to halve. With 39 segments, a character at or above
        // the end of segment 7 starts there, with 32 segments left; otherwise the search covers
        // the first 32.
        if (codepoint >= U16(file, search + rangeShift * 2))
        {
            search += rangeShift * 2;
        }

        // Starts one entry early, because the loop steps over segments that end before the
        // character; the matching step forward afterwards lands on the first segment not passed.
        // For 39 segments the furthest reach is 7 - 1 + 31 + 1 = 38, the last one.
        search -= 2;
        while (entrySelector > 0)
        {
            searchRange >>= 1;
            if (codepoint > U16(file, search + searchRange * 2))
            {
                search += searchRange * 2;
            }

            entrySelector--;
        }

        search += 2;
        int item = (search - endCount) >> 1;
        Require(item >= 0 && item < segments, "the character map's search leaves its segments");
        int start = U16(file, map + 14 + segments * 2 + 2 + 2 * item);
        int last = U16(file, endCount + 2 * item);
        // The search yields a segment even for a character in a gap between two, so both ends are
        // tested before its glyph is worked out.
        if (codepoint < start || codepoint > last)
        {
            return 0;
        }

        int rangeOffsetAt = map + 14 + segments * 6 + 2 + 2 * item;
        int offset = U16(file, rangeOffsetAt);
        // Without an offset the glyph is character plus delta modulo 65536, which the ushort cast
        // provides: character 65 with delta -29 gives glyph 36.
        if (offset == 0)
        {
            return (ushort)(codepoint + S16(file, map + 14 + segments * 4 + 2 + 2 * item));
        }

        // The offset counts in bytes from the place of its own field, not from the start of the
        // map, so the field's position is part of the sum.
        return U16(file, rangeOffsetAt + offset + (codepoint - start) * 2);
    }

    /// <summary>
    /// Needs glyph to be below glyphCount, since it also reads the location after it; Check and
    /// CheckComposite both test that before calling.
    /// </summary>
    private static void CheckGlyph(ReadOnlySpan<byte> file, Tables tables, int locFormat, int glyphCount, int lineHeight, int glyph, int depth)
    {
        Require(depth <= MAX_COMPOSITE_DEPTH, "a composite glyph nests too deep or names itself");
        long start = Location(file, tables.Loca, locFormat, glyph);
        long end = Location(file, tables.Loca, locFormat, glyph + 1);
        // Equal locations mean a glyph without an outline, such as a space; there is no header to
        // read.
        if (start == end)
        {
            return;
        }

        // The 10 bytes are the outline's header: contour count and box. Both locations are bounded
        // by the table's length here, so the casts to int below lose nothing.
        Require(start < end && end <= tables.GlyfLength && end - start >= 10, "a glyph's location is outside the outline table");
        int at = tables.Glyf + (int)start;
        int length = (int)(end - start);
        // From here reads are bounded by this glyph's own bytes, so an outline that runs on into
        // its neighbour is refused even though the file continues.
        ReadOnlySpan<byte> outline = file.Slice(at, length);
        int contours = S16(outline, 0);
        int xMin = S16(outline, 2), yMin = S16(outline, 4), xMax = S16(outline, 6), yMax = S16(outline, 8);
        Require(xMin <= xMax && yMin <= yMax, "a glyph's box is inverted");

        // The bitmap is sized from this box: one absurd box asks for gigabytes.
        Require(xMax - xMin <= 16 * lineHeight && yMax - yMin <= 16 * lineHeight, "a glyph's box is far larger than the font");
        if (contours >= 0)
        {
            CheckSimpleOutline(outline, contours, xMin, yMin, xMax, yMax);
        }
        else
        {
            CheckComposite(file, tables, locFormat, glyphCount, lineHeight, outline, depth, xMin, yMin, xMax, yMax);
        }
    }

    private static void CheckSimpleOutline(ReadOnlySpan<byte> outline, int contours, int xMin, int yMin, int xMax, int yMax)
    {
        if (contours == 0)
        {
            return;
        }

        int previous = -1;
        for (int i = 0; i < contours; i++)
        {
            // Each contour stores the index of its last point, so the indices must rise and the
            // final one gives the point count: ends 3 and 7 mean 8 points.
            int last = U16(outline, 10 + i * 2);
            Require(last > previous, "a glyph's contours are out of order");
            previous = last;
        }

        int points = previous + 1;
        int instructions = U16(outline, 10 + contours * 2);
        // Skips the glyph's instructions: with 2 contours their length is at byte 14 and the flags
        // begin at 16 plus that length.
        int at = 10 + contours * 2 + 2 + instructions;
        // The count can reach 65536, too much for the stack, so large outlines go to the heap.
        // Simple outlines do not recurse, so at most one such buffer is on the stack at a time.
        Span<byte> flags = points <= 1024 ? stackalloc byte[points] : new byte[points];
        for (int i = 0; i < points;)
        {
            byte flag = At(outline, at++);
            flags[i++] = flag;
            // Bit 8 says the next byte holds how many further points share this flag: a repeat of
            // 3 describes four points in all. The count is tested before the copies are written.
            if ((flag & 8) != 0)
            {
                int repeat = At(outline, at++);
                Require(i + repeat <= points, "a glyph's flags run past its points");
                for (; repeat > 0; repeat--)
                {
                    flags[i++] = flag;
                }
            }
        }

        // The file stores all x steps before the first y step, so the x values are kept until the
        // second pass can test whole points.
        Span<int> xs = points <= 1024 ? stackalloc int[points] : new int[points];
        int value = 0;
        for (int i = 0; i < points; i++)
        {
            // Coordinates are stored as steps from the previous point, starting at 0, so the
            // running sum is the position.
            value += Delta(outline, ref at, flags[i], shortBit: 2, sameBit: 16);
            xs[i] = value;
        }

        value = 0;
        for (int i = 0; i < points; i++)
        {
            value += Delta(outline, ref at, flags[i], shortBit: 4, sameBit: 32);
            Require(xs[i] >= xMin && xs[i] <= xMax && value >= yMin && value <= yMax, "a glyph's points lie outside its box");
        }
    }

    /// <summary>
    /// Reads one coordinate step and moves the position on by 1, 0 or 2 bytes. With the short bit
    /// set, the other bit is the sign: a byte of 40 means +40 when set and -40 when clear. With the
    /// short bit clear, that bit means no step and no bytes; otherwise a signed 16-bit step
    /// follows.
    /// </summary>
    private static int Delta(ReadOnlySpan<byte> outline, ref int at, byte flag, int shortBit, int sameBit)
    {
        if ((flag & shortBit) != 0)
        {
            int delta = At(outline, at++);
            return (flag & sameBit) != 0 ? delta : -delta;
        }

        if ((flag & sameBit) != 0)
        {
            return 0;
        }

        int word = S16(outline, at);
        at += 2;
        return word;
    }

    private static void CheckComposite(
        ReadOnlySpan<byte> file, Tables tables, int locFormat, int glyphCount, int lineHeight, ReadOnlySpan<byte> outline, int depth,
        int xMin, int yMin, int xMax, int yMax)
    {
        // Part records follow the 10-byte header with lengths that depend on their flags. The loop
        // ends at the record without the continue bit (0x20), or with a fault when a read passes
        // the end of the outline.
        int at = 10;
        while (true)
        {
            int flags = U16(outline, at);
            int component = U16(outline, at + 2);
            at += 4;
            Require(component < glyphCount, "a composite glyph names a glyph that does not exist");
            Require((flags & 2) != 0, "a composite glyph places a part by points, which is not supported");
            int dx, dy;
            if ((flags & 1) != 0)
            {
                dx = S16(outline, at);
                dy = S16(outline, at + 2);
                at += 4;
            }
            else
            {
                // At returns an unsigned byte, so the cast restores the sign: 251 becomes -5.
                dx = (sbyte)At(outline, at);
                dy = (sbyte)At(outline, at + 1);
                at += 2;
            }

            // Starts as the identity, for a part without scaling. The branches read one scale for
            // both axes, one for each axis, or a full 2 by 2 matrix; the first bit found set
            // decides, and with it how many bytes are skipped.
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0)
            {
                a = d = F2Dot14(outline, at);
                at += 2;
            }
            else if ((flags & 0x40) != 0)
            {
                a = F2Dot14(outline, at);
                d = F2Dot14(outline, at + 2);
                at += 4;
            }
            else if ((flags & 0x80) != 0)
            {
                a = F2Dot14(outline, at);
                b = F2Dot14(outline, at + 2);
                c = F2Dot14(outline, at + 4);
                d = F2Dot14(outline, at + 6);
                at += 8;
            }

            // Has to come before the box test, which reads the part's header without checking its
            // location again.
            CheckGlyph(file, tables, locFormat, glyphCount, lineHeight, component, depth + 1);
            CheckPartInBox(file, tables, locFormat, component, a, b, c, d, dx, dy, xMin, yMin, xMax, yMax);
            if ((flags & 0x20) == 0)
            {
                return;
            }
        }
    }

    // The part's own box, moved and scaled as the composite places it, must stay in the composite's box.
    private static void CheckPartInBox(
        ReadOnlySpan<byte> file, Tables tables, int locFormat, int component, float a, float b, float c, float d, int dx, int dy,
        int xMin, int yMin, int xMax, int yMax)
    {
        long start = Location(file, tables.Loca, locFormat, component);
        if (start == Location(file, tables.Loca, locFormat, component + 1))
        {
            return;
        }

        ReadOnlySpan<byte> part = file[(tables.Glyf + (int)start)..];
        int px0 = S16(part, 2), py0 = S16(part, 4), px1 = S16(part, 6), py1 = S16(part, 8);
        // With rotation or a negative scale any corner can become the outermost, so all four are
        // tested. The mapping is linear, so the rest of the box stays between them.
        foreach ((int x, int y) in (ReadOnlySpan<(int, int)>)[(px0, py0), (px0, py1), (px1, py0), (px1, py1)])
        {
            // A scale of 0.5 with dx 100 takes a part spanning 0 to 400 in x to 100 to 300.
            float tx = a * x + c * y + dx;
            float ty = b * x + d * y + dy;
            Require(tx >= xMin - COMPONENT_SLACK && tx <= xMax + COMPONENT_SLACK && ty >= yMin - COMPONENT_SLACK && ty <= yMax + COMPONENT_SLACK,
                "a composite glyph places a part outside its box");
        }
    }

    /// <summary>
    /// Gives the offset within the outline table. Format 0 stores half of it in 16 bits, so an
    /// entry of 150 means byte 300; format 1 stores it whole in 32 bits.
    /// </summary>
    private static long Location(ReadOnlySpan<byte> file, int loca, int locFormat, int glyph) =>
        locFormat == 0 ? U16(file, loca + glyph * 2) * 2L : U32(file, loca + glyph * 4);

    /// <summary>
    /// A signed fixed-point number with 14 fraction bits: 0x4000 is 1, 0x2000 is 0.5, and the range
    /// is -2 to just under 2.
    /// </summary>
    private static float F2Dot14(ReadOnlySpan<byte> bytes, int at) => S16(bytes, at) / 16384f;

    private static byte At(ReadOnlySpan<byte> bytes, int at)
    {
        Require(at >= 0 && at < bytes.Length, "the file is cut short");
        return bytes[at];
    }

    private static int U16(ReadOnlySpan<byte> bytes, int at)
    {
        // Subtracting from the length instead of adding to the position keeps a huge position from
        // overflowing. With fewer than 2 bytes the limit is negative, so every position is
        // refused.
        Require(at >= 0 && at <= bytes.Length - 2, "the file is cut short");
        return BinaryPrimitives.ReadUInt16BigEndian(bytes[at..]);
    }

    private static int S16(ReadOnlySpan<byte> bytes, int at)
    {
        Require(at >= 0 && at <= bytes.Length - 2, "the file is cut short");
        return BinaryPrimitives.ReadInt16BigEndian(bytes[at..]);
    }

    private static uint U32(ReadOnlySpan<byte> bytes, int at)
    {
        Require(at >= 0 && at <= bytes.Length - 4, "the file is cut short");
        return BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
    }

    /// <summary>
    /// Throws instead of returning a result, so a fault deep inside nested parts ends the whole
    /// walk at once; IsSafe turns the message into its problem text.
    /// </summary>
    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new FontFault(problem);
        }
    }

    // The table directory: where each table the rasteriser reads starts, each one checked to lie in the file.
    private readonly ref struct Tables
    {
        public Tables(ReadOnlySpan<byte> file)
        {
            int count = U16(file, 4);
            Require(12 + count * 16 <= file.Length, "the table directory is cut short");
            // -1 marks a table not found, because 0 would pass the range test as an offset.
            int cmap = -1, head = -1, hhea = -1, hmtx = -1, loca = -1, glyf = -1, maxp = -1;
            int hmtxLength = 0, locaLength = 0, glyfLength = 0, headLength = 0, hheaLength = 0, maxpLength = 0, cmapLength = 0;
            for (int i = 0; i < count; i++)
            {
                int entry = 12 + i * 16;
                uint offset = U32(file, entry + 8);
                uint length = U32(file, entry + 12);
                // The first half keeps the subtraction in the second from going below zero, and
                // comparing against the bytes left avoids a sum of offset and length that could
                // wrap. It applies to every entry, also tables not read here.
                Require(offset <= (uint)file.Length && length <= (uint)file.Length - offset, "a table lies outside the file");
                switch (U32(file, entry))
                {
                    case 0x636d6170: cmap = (int)offset; cmapLength = (int)length; break; // cmap
                    case 0x68656164: head = (int)offset; headLength = (int)length; break; // head
                    case 0x68686561: hhea = (int)offset; hheaLength = (int)length; break; // hhea
                    case 0x686d7478: hmtx = (int)offset; hmtxLength = (int)length; break; // hmtx
                    case 0x6c6f6361: loca = (int)offset; locaLength = (int)length; break; // loca
                    case 0x676c7966: glyf = (int)offset; glyfLength = (int)length; break; // glyf
                    case 0x6d617870: maxp = (int)offset; maxpLength = (int)length; break; // maxp
                }
            }

            Require(cmap >= 0 && head >= 0 && hhea >= 0 && hmtx >= 0 && maxp >= 0, "a table the font needs is missing");
            Require(loca >= 0 && glyf >= 0, "the font has no TrueType outlines");
            // The minimum lengths cover the furthest fixed reads: 2 bytes at 50 in head, at 34 in
            // hhea, at 4 in maxp and at 2 in cmap. Reading a later field in Check means raising
            // them.
            Require(headLength >= 54 && hheaLength >= 36 && maxpLength >= 6 && cmapLength >= 4, "a table is shorter than its fixed part");
            Cmap = cmap;
            Head = head;
            Hhea = hhea;
            Hmtx = hmtx;
            HmtxLength = hmtxLength;
            Loca = loca;
            LocaLength = locaLength;
            Glyf = glyf;
            GlyfLength = glyfLength;
            Maxp = maxp;
        }

        public int Cmap { get; }

        public int Head { get; }

        public int Hhea { get; }

        public int Hmtx { get; }

        public int HmtxLength { get; }

        public int Loca { get; }

        public int LocaLength { get; }

        public int Glyf { get; }

        public int GlyfLength { get; }

        public int Maxp { get; }
    }

    /// <summary>
    /// Private, so that only the checks in this class raise it and IsSafe can show its message as
    /// it stands.
    /// </summary>
    private sealed class FontFault(string message) : Exception(message);
}
