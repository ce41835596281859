/*
 * Turns the bytes of a font file into an ascending, duplicate-free array of the codepoints that
 * have a glyph. Both ReadCodepoints overloads lead to Parse, which finds the 'cmap' table, picks
 * one subtable and has ReadFormat4 or ReadFormat12 fill a set from it. U16 and U32 read big-endian
 * and throw when a read leaves the file, which the span overload turns into InvalidDataException.
 * No state is kept between calls.
 */
using System.Buffers.Binary;

namespace FlingHand.Runtime.UI.Text;

/// <summary>
/// Reads which codepoints a TrueType/OpenType font maps to glyphs (its 'cmap' table, formats 4 and
/// 12). Plain file parsing: no graphics needed, so tests can check font coverage headless.
/// </summary>
public static class FontCmap
{
    public static int[] ReadCodepoints(string path) => ReadCodepoints(File.ReadAllBytes(path));

    public static int[] ReadCodepoints(ReadOnlySpan<byte> font)
    {
        // A truncated or corrupt file runs reads past its end; callers expect one error type for a bad font.
        try { return Parse(font); }
        catch (ArgumentOutOfRangeException e) { throw new InvalidDataException("The font file is truncated or corrupt.", e); }
    }

    private static int[] Parse(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) throw new InvalidDataException("Too short for a font file.");
        uint tag = U32(font, 0);
        if (tag == 0x74746366) throw new InvalidDataException("Font collections (.ttc) are not supported; use a single .ttf.");
        int numTables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > font.Length) break;
            if (U32(font, rec) == 0x636D6170) { cmap = (int)U32(font, rec + 8); break; }
        }
        // An offset too big for an int turns negative in the cast above, so it is rejected here as
        // well.
        if (cmap < 0 || cmap + 4 > font.Length) throw new InvalidDataException("The font has no 'cmap' table.");

        int best = -1, bestRank = -1;
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            // Subtable offsets count from the start of the 'cmap' table, not of the file.
            int offset = cmap + (int)U32(font, rec + 4);
            if (offset + 2 > font.Length) continue;
            int format = U16(font, offset);
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) or (4, 0, _) => 2,
                _ => -1,
            };
            // Strictly greater, so the first of equally ranked subtables wins and unsupported
            // ones, at -1, are never picked.
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode cmap subtable of format 4 or 12.");

        var result = new SortedSet<int>();
        if (U16(font, best) == 12) ReadFormat12(font, best, result);
        else ReadFormat4(font, best, result);
        var array = new int[result.Count];
        result.CopyTo(array);
        return array;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> f, int t, SortedSet<int> into)
    {
        int segCount = U16(f, t + 6) / 2;
        // Four parallel arrays of 16-bit values, with 2 spare bytes after the first: for 3
        // segments they start at t + 14, t + 22, t + 28 and t + 34.
        int ends = t + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            int delta = (short)U16(f, deltas + s * 2);
            int rangePos = ranges + s * 2, range = U16(f, rangePos);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range value is a byte distance from its own position in the file, hence
                    // rangePos is kept.
                    int at = rangePos + range + 2 * (c - start);
                    if (at + 2 > f.Length) continue;
                    glyph = U16(f, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 means the font lacks the character.
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int t, SortedSet<int> into)
    {
        uint groups = U32(f, t + 12);
        for (uint g = 0; g < groups; g++)
        {
            int at = t + 16 + (int)g * 12;
            if (at + 12 > f.Length) break;
            uint start = U32(f, at), end = U32(f, at + 4), glyph = U32(f, at + 8);
            // The cap also ends the loop when a corrupt group has end 0xFFFFFFFF, which c could
            // never exceed.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                if (glyph + (c - start) != 0) into.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
