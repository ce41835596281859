/*
 * Reads glyph widths from a font file so that tests can measure text. The constructor loads the
 * file, finds the tables it needs, copies the advances and fills a map from codepoint to glyph. At
 * then returns a light view that scales those shared numbers to one pixel size, so a single
 * instance serves several sizes.
 */
using System.Buffers.Binary;
using FlingHand.Runtime.UI.Text;

namespace FlingHand.Game.Tests.Locale;

/// <summary>
/// Advance widths straight from a TrueType file ('cmap' format 4, 'hhea', 'hmtx', 'head'), so text
/// can be laid out headless the way the painter lays it out, without a GPU.
/// </summary>
internal sealed class FontAdvances
{
    private readonly byte[] _font;
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly ushort[] _advances;
    private readonly float _unitsPerEm;

    public FontAdvances(string path)
    {
        _font = File.ReadAllBytes(path);
        int head = Table("head"), hhea = Table("hhea"), hmtx = Table("hmtx"), cmap = Table("cmap");
        _unitsPerEm = U16(head + 18);
        int metrics = U16(hhea + 34);
        _advances = new ushort[metrics];
        // An hmtx entry is four bytes, the advance and then the left side bearing, which is
        // skipped.
        for (int i = 0; i < metrics; i++) _advances[i] = U16(hmtx + 4 * i);
        ReadCmap(cmap);
    }

    /// <summary>Metrics at <paramref name="pixelSize"/>, in the same units the layout measures in.</summary>
    public IGlyphMetrics At(float pixelSize) => new Scaled(this, pixelSize / _unitsPerEm);

    /// <summary>
    /// A codepoint that is not in the map uses glyph 0, the font's missing-glyph box. Glyphs past
    /// the last hmtx entry share that entry's advance, as the format lays down for runs of equal
    /// width.
    /// </summary>
    private float Units(int codepoint)
    {
        int glyph = _glyphOf.TryGetValue(codepoint, out int g) ? g : 0;
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    private sealed class Scaled(FontAdvances font, float scale) : IGlyphMetrics
    {
        public float Advance(int codepoint) => font.Units(codepoint) * scale;
    }

    private int Table(string tag)
    {
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            // The table directory follows a 12-byte header in records of 16 bytes, with the
            // table's offset at byte 8 of each.
            int rec = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(_font, rec, 4) == tag) return (int)U32(rec + 8);
        }
        throw new InvalidDataException($"font has no '{tag}' table");
    }

    private void ReadCmap(int cmap)
    {
        int count = U16(cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            // The first format 4 subtable for Unicode wins, and subtables in other formats are
            // passed over.
            if (U16(sub) == 4 && (platform == 3 && encoding == 1 || platform == 0)) { ReadFormat4(sub); return; }
        }
        throw new InvalidDataException("font has no Unicode BMP cmap");
    }

    private void ReadFormat4(int sub)
    {
        int segments = U16(sub + 6) / 2;
        // The four arrays lie one after another, and the extra 2 skips a padding word after the
        // end codes.
        int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
            int delta = (short)U16(deltas + 2 * s);
            int rangeAt = offsets + 2 * s, range = U16(rangeAt);
            // 0xFFFF only closes the segment list. It is not a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: character 65 with a delta of -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset is counted in bytes from the place where it is itself
                    // stored, not from the start of the table.
                    glyph = U16(rangeAt + range + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _glyphOf[c] = glyph;
            }
        }
    }

    private ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_font.AsSpan(at));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_font.AsSpan(at));
}
