/*
 * Walks the bytes of a font file and tests each offset and count before using it to reach further
 * bytes. Check goes first through the header and table directory, then Outlines follows the
 * metrics, character map and glyph tables, and last the two kerning tables are examined. The order
 * matters: Find, Table and Length rely on a directory already known to fit, and the helpers slice
 * without a test of their own. Font runs Check on its own buffer before the rasteriser opens it,
 * so a table hidden in that buffer stays hidden from then on.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// Checks a TrueType file before the rasteriser reads it: the rasteriser trusts every offset and count in
/// the file, so a damaged one makes it read outside the file and kills the process. The table directory,
/// the tables it needs and the records inside them must lie within the file. A damaged kerning table is
/// hidden (text then lays out without kerning); anything else damaged refuses the font.
/// </summary>
internal static class FontFileCheck
{
    private const int DirectoryStart = 12;
    /// <summary>
    /// A directory record holds its tag at byte 0, the table's offset at byte 8 and its length at
    /// byte 12.
    /// </summary>
    private const int RecordSize = 16;

    // Composite glyphs of real fonts nest a few levels at most.
    private const int MaxPartDepth = 8;

    /// <summary>Answers null for a sound file, else what is wrong; may hide a damaged kerning table in <paramref name="data"/>.</summary>
    public static string? Check(Span<byte> data, out string? hidden)
    {
        hidden = null;
        if (data.Length < DirectoryStart)
        {
            return "the file is too short for a font";
        }

        var version = U32(data, 0);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F))
        {
            return "the file does not start as a TrueType font";
        }

        int count = U16(data, 4);
        if (DirectoryStart + ((long)count * RecordSize) > data.Length)
        {
            return "the table directory runs past the end of the file";
        }

        for (var i = 0; i < count; i++)
        {
            var record = DirectoryStart + (i * RecordSize);
            // U32 answers a long, so two large values add up without wrapping. Once this holds for
            // each record, Table can cast offset and length to int.
            if ((long)U32(data, record + 8) + U32(data, record + 12) > data.Length)
            {
                return $"table '{Tag(data, record)}' lies beyond the end of the file";
            }
        }

        // Runs before the kerning step, so a refused font leaves the data unchanged.
        var problem = Outlines(data, count);
        if (problem != null)
        {
            return problem;
        }

        foreach (var (tag, check) in new (string, Func<ReadOnlySpan<byte>, int, bool>)[] { ("GPOS", PositioningIsSound), ("kern", KerningIsSound) })
        {
            var record = Find(data, count, tag);
            if (record >= 0 && !check(Table(data, record), NumGlyphs(data, count)))
            {
                // Renaming the tag hides the table from the rasteriser; the font goes on without it.
                data[record] = (byte)char.ToLowerInvariant((char)data[record]);
                // GPOS becomes g_OS and kern becomes k_rn; the underscore is what changes kern,
                // whose first letter is lower case already.
                data[record + 1] = (byte)'_';
                hidden = tag;
            }
        }

        return null;
    }

    /// <summary>
    /// Answers null when the tables for metrics, character lookup and outlines hold together, else
    /// the message for the first problem met. The numbers from Find are byte positions of directory
    /// records, not table indexes.
    /// </summary>
    private static string? Outlines(ReadOnlySpan<byte> data, int count)
    {
        var head = Find(data, count, "head");
        var hhea = Find(data, count, "hhea");
        var hmtx = Find(data, count, "hmtx");
        var cmap = Find(data, count, "cmap");
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            return "a table the font needs (head, hhea, hmtx, cmap) is missing";
        }

        // These lengths cover the fixed reads below: bytes 34 and 35 of hhea, and bytes 50 and 51
        // of head.
        if (Length(data, head) < 54 || Length(data, hhea) < 36)
        {
            return "the head or hhea table is too short";
        }

        var glyphs = NumGlyphs(data, count);
        var longMetrics = U16(Table(data, hhea), 34);
        // The first longMetrics glyphs take 4 bytes each and the rest 2. With 100 glyphs and 90
        // long metrics, hmtx needs 360 + 20 = 380 bytes.
        if (longMetrics == 0 || longMetrics > glyphs
            || Length(data, hmtx) < (4L * longMetrics) + (2L * (glyphs - longMetrics)))
        {
            return "the hmtx table does not cover the glyphs";
        }

        if (!CharacterMapIsSound(Table(data, cmap)))
        {
            return "the cmap table points outside itself";
        }

        var glyf = Find(data, count, "glyf");
        if (glyf < 0)
        {
            return Find(data, count, "CFF ") >= 0 ? null : "the font has no outlines (glyf or CFF)";
        }

        var loca = Find(data, count, "loca");
        if (loca < 0)
        {
            return "the glyf table has no loca table";
        }

        var longOffsets = S16(Table(data, head), 50) != 0;
        return GlyphsAreSound(Table(data, loca), Table(data, glyf), glyphs, longOffsets) ? null : "a glyph lies outside the glyf table";
    }

    /// <summary>
    /// Without a usable maxp table the count falls back to 65535, so hmtx and loca must then be
    /// long enough for that many glyphs.
    /// </summary>
    private static int NumGlyphs(ReadOnlySpan<byte> data, int count)
    {
        var maxp = Find(data, count, "maxp");
        return maxp >= 0 && Length(data, maxp) >= 6 ? U16(Table(data, maxp), 4) : 0xFFFF;
    }

    /// <summary>
    /// The header takes 4 bytes and each subtable record 8, with the subtable's offset in the
    /// record's last 4. Offsets count from the start of cmap.
    /// </summary>
    private static bool CharacterMapIsSound(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4 || 4L + (8L * U16(cmap, 2)) > cmap.Length)
        {
            return false;
        }

        for (var i = 0; i < U16(cmap, 2); i++)
        {
            var offset = U32(cmap, 4 + (8 * i) + 4);
            if (offset + 8L > cmap.Length)
            {
                return false;
            }

            var sub = cmap[(int)offset..];
            // The older formats keep a 16-bit length at byte 2, the later ones a 32-bit length at
            // byte 4. An unlisted format gets 0 and so passes unread.
            long length = U16(sub, 0) switch
            {
                0 or 2 or 4 or 6 => U16(sub, 2),
                8 or 10 or 12 or 13 or 14 => sub.Length >= 8 ? U32(sub, 4) : long.MaxValue,
                _ => 0,
            };
            // The length test comes first, so the slice cannot throw. Cutting the subtable to its
            // own length keeps segment data from counting bytes of a neighbour as its own.
            if (length > sub.Length || (U16(sub, 0) == 4 && !SegmentMapIsSound(sub[..(int)length])))
            {
                return false;
            }
        }

        return true;
    }

    // The segment arrays, and every glyph index an id-range offset points at, lie inside the subtable.
    private static bool SegmentMapIsSound(ReadOnlySpan<byte> sub)
    {
        if (sub.Length < 14)
        {
            return false;
        }

        // The field holds twice the segment count. For 3 segments the end codes start at byte 14,
        // the start codes at 22 and the range offsets at 34, so the arrays end at byte 40.
        int segments = U16(sub, 6) / 2;
        var rangeOffsets = 16 + (6 * segments);
        if (rangeOffsets + (2L * segments) > sub.Length)
        {
            return false;
        }

        for (var s = 0; s < segments; s++)
        {
            int end = U16(sub, 14 + (2 * s));
            int start = U16(sub, 16 + (2 * segments) + (2 * s));
            int rangeOffset = U16(sub, rangeOffsets + (2 * s));
            // A range offset counts from its own position, and the segment's last character reads
            // furthest. With range offsets at 34, s = 1, an offset of 4 and end - start = 5, the
            // subtable needs 34 + 2 + 4 + 10 + 2 = 52 bytes. An offset of zero points at no glyph
            // array.
            if (rangeOffset != 0 && start <= end && rangeOffsets + (2L * s) + rangeOffset + (2L * (end - start)) + 2 > sub.Length)
            {
                return false;
            }
        }

        return true;
    }

    private static bool GlyphsAreSound(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int glyphs, bool longOffsets)
    {
        var entry = longOffsets ? 4 : 2;
        // One entry more than there are glyphs, because each glyph ends where the next entry
        // starts: 100 glyphs with short offsets need 202 bytes.
        if ((long)entry * (glyphs + 1) > loca.Length)
        {
            return false;
        }

        // The parts of each composite glyph: the rasteriser follows them, so they must not loop.
        var parts = new Dictionary<int, List<int>>();
        for (var g = 0; g < glyphs; g++)
        {
            // Short entries store half the byte offset, so an entry of 50 means byte 100.
            var start = longOffsets ? U32(loca, 4 * g) : U16(loca, 2 * g) * 2L;
            var end = longOffsets ? U32(loca, 4 * (g + 1)) : U16(loca, 2 * (g + 1)) * 2L;
            if (end > glyf.Length || start > end)
            {
                return false;
            }

            // Equal offsets mark a glyph without an outline, such as a space; it has no header to
            // check.
            if (end == start)
            {
                continue;
            }

            var glyph = glyf[(int)start..(int)end];
            if (glyph.Length < 10)
            {
                return false;
            }

            var contours = S16(glyph, 0);
            // A negative contour count marks a composite. Only composites get an entry in parts,
            // which is how PartDepth tells them from simple glyphs.
            if (contours >= 0 ? !SimpleGlyphIsSound(glyph, contours) : !CompositeGlyphIsSound(glyph, glyphs, parts[g] = new List<int>()))
            {
                return false;
            }
        }

        // Shared by all the calls below, so each composite's depth is worked out once however many
        // glyphs use it.
        var depth = new Dictionary<int, int>();
        foreach (var glyph in parts.Keys)
        {
            if (PartDepth(glyph, parts, depth) > MaxPartDepth)
            {
                return false;
            }
        }

        return true;
    }

    // How deep a glyph's parts nest; a loop counts as too deep.
    private static int PartDepth(int glyph, Dictionary<int, List<int>> parts, Dictionary<int, int> depth)
    {
        if (!parts.TryGetValue(glyph, out var own))
        {
            return 0;
        }

        if (depth.TryGetValue(glyph, out var known))
        {
            return known;
        }

        // Marks the glyph as in progress. If its parts lead back to it, the lookup above answers
        // this huge value, which counts as too deep instead of recursing forever.
        depth[glyph] = int.MaxValue;
        var deepest = 0;
        foreach (var part in own)
        {
            deepest = Math.Max(deepest, PartDepth(part, parts, depth));
            if (deepest > MaxPartDepth)
            {
                break;
            }
        }

        // The huge value is passed on as it is, since adding 1 would wrap it to a negative depth
        // that passes. Otherwise a composite made of simple glyphs has depth 1.
        depth[glyph] = deepest == int.MaxValue ? int.MaxValue : deepest + 1;
        return depth[glyph];
    }

    private static bool SimpleGlyphIsSound(ReadOnlySpan<byte> glyph, int contours)
    {
        // The contour end points start at byte 10, 2 bytes each, and the instruction length
        // follows them. For 2 contours that length is at byte 14.
        var at = 10 + (2L * contours);
        if (at + 2 > glyph.Length)
        {
            return false;
        }

        // The last contour's end point is the highest point index, so end points 3 and 7 mean 8
        // points. The loop below refuses end points that go down.
        var points = contours == 0 ? 0 : U16(glyph, (int)at - 2) + 1;
        for (var c = 1; c < contours; c++)
        {
            if (U16(glyph, 10 + (2 * c)) < U16(glyph, 10 + (2 * (c - 1))))
            {
                return false;
            }
        }

        // Skips the instruction length and the instructions, which leaves the position at the
        // first flag byte.
        at += 2 + U16(glyph, (int)at);
        long xBytes = 0;
        long yBytes = 0;
        for (var p = 0; p < points;)
        {
            if (at >= glyph.Length)
            {
                return false;
            }

            var flags = glyph[(int)at++];
            var repeat = 1;
            if ((flags & 8) != 0)
            {
                if (at >= glyph.Length)
                {
                    return false;
                }

                repeat += glyph[(int)at++];
            }

            // A run may claim more points than are left; the cap keeps coordinate bytes from being
            // counted for points that do not exist.
            repeat = Math.Min(repeat, points - p);
            // A coordinate takes 1 byte when its short bit is set, none when it repeats the
            // previous one, else 2. Flags 0x0A with a repeat byte of 4 cover 5 points: 5 bytes of
            // x and 10 of y.
            xBytes += repeat * ((flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2);
            yBytes += repeat * ((flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2);
            p += repeat;
        }

        // Both coordinate arrays follow the flags. Bytes left over after them are allowed.
        return at + xBytes + yBytes <= glyph.Length;
    }

    /// <summary>
    /// Steps through the part records and collects their glyph numbers, which GlyphsAreSound needs
    /// to find loops. Each step moves at least 6 bytes on, so the walk ends even if the last-part
    /// mark never comes.
    /// </summary>
    private static bool CompositeGlyphIsSound(ReadOnlySpan<byte> glyph, int glyphs, List<int> parts)
    {
        long at = 10;
        while (true)
        {
            if (at + 4 > glyph.Length)
            {
                return false;
            }

            var flags = U16(glyph, (int)at);
            var part = U16(glyph, (int)at + 2);
            if (part >= glyphs)
            {
                return false;
            }

            parts.Add(part);
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            // Flags 0x29 mean 4 + 4 bytes for the header and wide arguments plus 2 for one scale,
            // 10 in all, with another part to follow.
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > glyph.Length)
            {
                return false;
            }

            if ((flags & 0x20) == 0)
            {
                return true;
            }
        }
    }

    /// <summary>
    /// A table that announces no subtables is sound. Otherwise the first subtable's pair count is
    /// at byte 10 and its pairs start at byte 18, 6 bytes each, so 100 pairs need 618 bytes.
    /// </summary>
    private static bool KerningIsSound(ReadOnlySpan<byte> kern, int glyphs) =>
        kern.Length >= 4 && (U16(kern, 2) == 0 || (kern.Length >= 18 && 18L + (6L * U16(kern, 10)) <= kern.Length));

    // The pair-adjustment lookups, the only ones used for kerning, with their coverage and class tables.
    private static bool PositioningIsSound(ReadOnlySpan<byte> gpos, int glyphs)
    {
        if (gpos.Length < 10)
        {
            return false;
        }

        var lookups = Sub(gpos, U16(gpos, 8), 2);
        if (lookups.IsEmpty || 2L + (2L * U16(lookups, 0)) > lookups.Length)
        {
            return false;
        }

        for (var i = 0; i < U16(lookups, 0); i++)
        {
            // Offsets nest: a lookup's counts from the lookup list, a subtable's from its lookup.
            // An empty span from Sub means the offset leads outside.
            var lookup = Sub(lookups, U16(lookups, 2 + (2 * i)), 6);
            if (lookup.IsEmpty || 6L + (2L * U16(lookup, 4)) > lookup.Length)
            {
                return false;
            }

            if (U16(lookup, 0) != 2)
            {
                continue;
            }

            for (var s = 0; s < U16(lookup, 4); s++)
            {
                if (!PairAdjustmentIsSound(Sub(lookup, U16(lookup, 6 + (2 * s)), 10)))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool PairAdjustmentIsSound(ReadOnlySpan<byte> table)
    {
        if (table.IsEmpty || !CoverageIsSound(Sub(table, U16(table, 2), 4)))
        {
            return false;
        }

        // Each set bit in the two value formats adds one 2-byte field to a pair's values, so
        // formats 4 and 0 give 2 bytes.
        var valueSize = 2 * (System.Numerics.BitOperations.PopCount((uint)U16(table, 4)) + System.Numerics.BitOperations.PopCount((uint)U16(table, 6)));
        switch (U16(table, 0))
        {
            case 1:
                int sets = U16(table, 8);
                if (10L + (2L * sets) > table.Length)
                {
                    return false;
                }

                for (var i = 0; i < sets; i++)
                {
                    // Each record in a set is a 2-byte glyph number plus the values: 3 records
                    // with 2-byte values need 2 + 3 * 4 = 14 bytes.
                    var set = Sub(table, U16(table, 10 + (2 * i)), 2);
                    if (set.IsEmpty || 2L + ((long)U16(set, 0) * (2 + valueSize)) > set.Length)
                    {
                        return false;
                    }
                }

                return true;
            case 2:
                // The values form a grid of first classes by second classes from byte 16. With 5
                // by 4 classes and 2-byte values the table needs 16 + 40 = 56 bytes. The product
                // is taken as a long because it can exceed an int.
                return table.Length >= 16
                    && ClassesAreSound(Sub(table, U16(table, 8), 4))
                    && ClassesAreSound(Sub(table, U16(table, 10), 4))
                    && 16L + ((long)U16(table, 12) * U16(table, 14) * valueSize) <= table.Length;
            default:
                return true;
        }
    }

    /// <summary>
    /// Format 1 lists single glyphs at 2 bytes each, format 2 ranges at 6, so 10 entries need 24 or
    /// 64 bytes.
    /// </summary>
    private static bool CoverageIsSound(ReadOnlySpan<byte> coverage) =>
        !coverage.IsEmpty && U16(coverage, 0) switch
        {
            1 => 4L + (2L * U16(coverage, 2)) <= coverage.Length,
            2 => 4L + (6L * U16(coverage, 2)) <= coverage.Length,
            _ => true,
        };

    /// <summary>
    /// Format 1 keeps its count at byte 4, beyond the 4 bytes the callers ask Sub for, hence its
    /// own length test before the read.
    /// </summary>
    private static bool ClassesAreSound(ReadOnlySpan<byte> classes) =>
        !classes.IsEmpty && U16(classes, 0) switch
        {
            1 => classes.Length >= 6 && 6L + (2L * U16(classes, 4)) <= classes.Length,
            2 => 4L + (6L * U16(classes, 2)) <= classes.Length,
            _ => true,
        };

    /// <summary>The part of <paramref name="table"/> from <paramref name="offset"/>, or empty when fewer than <paramref name="minimum"/> bytes are left.</summary>
    private static ReadOnlySpan<byte> Sub(ReadOnlySpan<byte> table, int offset, int minimum) =>
        offset + (long)minimum <= table.Length ? table[offset..] : default;

    /// <summary>
    /// Answers the byte position of the first record with the tag, or -1 when there is none.
    /// </summary>
    private static int Find(ReadOnlySpan<byte> data, int count, string tag)
    {
        for (var i = 0; i < count; i++)
        {
            var record = DirectoryStart + (i * RecordSize);
            if (Tag(data, record) == tag)
            {
                return record;
            }
        }

        return -1;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, int record) => data.Slice((int)U32(data, record + 8), (int)Length(data, record));

    private static long Length(ReadOnlySpan<byte> data, int record) => U32(data, record + 12);

    private static string Tag(ReadOnlySpan<byte> data, int record) =>
        string.Create(4, data.Slice(record, 4).ToArray(), static (chars, bytes) =>
        {
            for (var i = 0; i < 4; i++)
            {
                chars[i] = (char)bytes[i];
            }
        });

    /// <summary>
    /// Font files are big-endian. The long result keeps values above int.MaxValue positive, so
    /// comparisons with a length stay right. Slice throws when the bytes are not there, so callers
    /// test the length first.
    /// </summary>
    private static long U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static int S16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data.Slice(at, 2));
}
