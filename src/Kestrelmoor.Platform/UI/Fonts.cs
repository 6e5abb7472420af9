/*
 * Reads character coverage and advance widths from TrueType bytes and chooses a face for each
 * character. Constructing a FontFace locates the tables, copies the line metrics and advances, and
 * keeps one character map, in either format 12 or format 4. Later queries go from code point to
 * glyph index to advance in font units, and are scaled to pixels last. FontSet asks its faces in
 * order and measures with the first that has the character. Both classes remember their answers in
 * dictionaries, so measuring also writes state.
 */
using System.Buffers.Binary;

namespace Kestrelmoor.Platform;

/// <summary>
/// One TrueType face: which characters it has and their advances, read from the font's own tables
/// (head, hhea, hmtx, cmap) so that text measures the same with and without a window.
/// Sizes are pixel heights of the ascender-to-descender span, as the glyph rasteriser uses them.
/// </summary>
public sealed class FontFace
{
    private readonly byte[] _data;
    /// <summary>
    /// Absent characters are stored too, as 0, so a miss is searched for only once.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf = new();
    /// <summary>
    /// Holds font units rather than pixels, so one entry per character serves all sizes.
    /// </summary>
    private readonly Dictionary<int, float> _advanceCache = new();
    private readonly ushort[] _advances;
    private readonly int _numHMetrics;
    private readonly CmapSegment4[]? _fmt4;
    private readonly CmapGroup12[]? _fmt12;

    private FontFace(string name, string? path, byte[] data)
    {
        Name = name;
        Path = path;
        _data = data;
        var tables = ReadTables(data);
        if (!tables.TryGetValue("head", out int head) || !tables.TryGetValue("hhea", out int hhea)
            || !tables.TryGetValue("hmtx", out int hmtx) || !tables.TryGetValue("cmap", out int cmap))
            throw new InvalidDataException($"Font '{name}' lacks a required table (head, hhea, hmtx, cmap).");
        UnitsPerEm = U16(head + 18);
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
        _advances = new ushort[_numHMetrics];
        // Each entry is four bytes: the advance, then a side bearing that is skipped.
        for (int i = 0; i < _numHMetrics; i++) _advances[i] = (ushort)U16(hmtx + i * 4);
        (_fmt4, _fmt12) = ReadCmap(cmap);
        if (_fmt4 == null && _fmt12 == null) throw new InvalidDataException($"Font '{name}' has no Unicode character map.");
    }

    public string Name { get; }

    /// <summary>The file it came from (null for faces read from memory).</summary>
    public string? Path { get; }

    /// <summary>The font file's bytes (the rasteriser reads them).</summary>
    internal byte[] Data => _data;

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// <summary>
    /// Normally negative, as it lies below the baseline, so Ascender - Descender adds the two
    /// extents.
    /// </summary>
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>Font units to pixels for a pixel size.</summary>
    public float Scale(float size) => size / Math.Max(1, Ascender - Descender);

    public float AscentPixels(float size) => Ascender * Scale(size);

    /// <summary>
    /// With ascender 1900, descender -500 and gap 100, size 24 gives a scale of 24 / 2400 = 0.01,
    /// so a line is 25 pixels high and its ascent is 19.
    /// </summary>
    public float LineHeightPixels(float size) => (Ascender - Descender + LineGap) * Scale(size);

    public static FontFace Load(string path)
        => new(System.IO.Path.GetFileNameWithoutExtension(path), path, File.ReadAllBytes(path));

    public static FontFace FromBytes(string name, byte[] data) => new(name, null, data);

    /// <summary>
    /// Glyph 0 is the font's missing-glyph shape, so it counts as not having the character.
    /// </summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public int GlyphIndex(int codepoint)
    {
        if (_glyphOf.TryGetValue(codepoint, out int g)) return g;
        g = Lookup(codepoint);
        _glyphOf[codepoint] = g;
        return g;
    }

    /// <summary>Horizontal advance of a character at a pixel size.</summary>
    public float Advance(int codepoint, float size)
    {
        if (!_advanceCache.TryGetValue(codepoint, out float units))
        {
            int g = GlyphIndex(codepoint);
            // Glyphs past the last metric share its advance, as in fixed-width fonts: with 3
            // metrics, glyph 10 uses entry 2.
            units = _numHMetrics == 0 ? 0 : _advances[Math.Min(g, _numHMetrics - 1)];
            _advanceCache[codepoint] = units;
        }
        return units * Scale(size);
    }

    private int Lookup(int cp)
    {
        if (_fmt12 != null)
        {
            // The binary search relies on the groups being sorted by character and not
            // overlapping. In a group that starts at 0x4E00 with glyph 100, character 0x4E02 gives
            // glyph 102.
            int lo = 0, hi = _fmt12.Length - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                var gr = _fmt12[mid];
                if (cp < gr.Start) hi = mid - 1;
                else if (cp > gr.End) lo = mid + 1;
                else return (int)(gr.StartGlyph + (uint)(cp - gr.Start));
            }
            return 0;
        }
        if (_fmt4 == null || cp > 0xFFFF || cp < 0) return 0;
        // Segments are ordered by End, so the first one ending at or after the character is the
        // only candidate; if it starts later, the character falls in a gap.
        foreach (var s in _fmt4)
        {
            if (cp > s.End) continue;
            if (cp < s.Start) return 0;
            // The sum wraps at 16 bits. Character 65 with delta -36 gives glyph 29.
            if (s.RangeOffset == 0) return (cp + s.Delta) & 0xFFFF;
            // The offset counts bytes from the position of the range-offset entry itself, which is
            // why each segment stores that position. Position 1000, offset 20 and the third
            // character of the segment give 1000 + 20 + 4 = 1024.
            int addr = s.RangeOffsetPos + s.RangeOffset + (cp - s.Start) * 2;
            if (addr + 1 >= _data.Length) return 0;
            int glyph = U16(addr);
            // Zero means missing and must stay zero, so the delta is added only to real glyphs.
            return glyph == 0 ? 0 : (glyph + s.Delta) & 0xFFFF;
        }
        return 0;
    }

    private (CmapSegment4[]?, CmapGroup12[]?) ReadCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best4 = -1, best12 = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int offset = cmap + (int)U32(rec + 4);
            if (offset + 2 > _data.Length) continue;
            int format = U16(offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Among several usable maps, the last format 12 and the first format 4 are kept.
            if (format == 12) best12 = offset;
            else if (format == 4 && best4 < 0) best4 = offset;
        }
        // Format 12 is preferred because it also covers characters above 0xFFFF, which format 4
        // can't express.
        if (best12 >= 0)
        {
            int n = (int)U32(best12 + 12);
            var groups = new CmapGroup12[n];
            for (int i = 0; i < n; i++)
            {
                int p = best12 + 16 + i * 12;
                groups[i] = new CmapGroup12((int)U32(p), (int)U32(p + 4), U32(p + 8));
            }
            return (null, groups);
        }
        if (best4 >= 0)
        {
            int segX2 = U16(best4 + 6);
            int segs = segX2 / 2;
            // Four parallel arrays follow one another, with two padding bytes after the ends. For
            // three segments they begin at 14, 22, 28 and 34 from the start of the map.
            int ends = best4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            var list = new CmapSegment4[segs];
            for (int i = 0; i < segs; i++)
                list[i] = new CmapSegment4(U16(starts + i * 2), U16(ends + i * 2), S16(deltas + i * 2), U16(ranges + i * 2), ranges + i * 2);
            return (list, null);
        }
        return (null, null);
    }

    private static Dictionary<string, int> ReadTables(byte[] d)
    {
        if (d.Length < 12) throw new InvalidDataException("Not a TrueType font: the file is too short.");
        int n = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        var t = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > d.Length) break;
            string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            // Entries pointing outside the data are dropped, including offsets that turn negative
            // as an int, so the constructor reports a needed table as lacking.
            if (off >= 0 && off < d.Length) t[tag] = off;
        }
        return t;
    }

    /// <summary>
    /// TrueType numbers are big-endian. These readers return 0 past the end of the data instead of
    /// throwing.
    /// </summary>
    private int U16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at)) : 0;
    private short S16(int at) => at + 2 <= _data.Length ? BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at)) : (short)0;
    private uint U32(int at) => at + 4 <= _data.Length ? BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at)) : 0;

    private readonly record struct CmapSegment4(int Start, int End, int Delta, int RangeOffset, int RangeOffsetPos);
    private readonly record struct CmapGroup12(int Start, int End, uint StartGlyph);

    public override string ToString() => Name;
}

/// <summary>
/// A primary face with fallbacks: each character is drawn with the first face that has it (Latin from the
/// primary, Chinese from the CJK fallback). Line metrics come from the primary.
/// </summary>
public sealed class FontSet
{
    private static FontSet? s_default;
    /// <summary>
    /// The order is the priority: the primary is tried first, then the fallbacks as given.
    /// </summary>
    private readonly FontFace[] _faces;
    private readonly Dictionary<int, FontFace> _faceOf = new();

    public FontSet(FontFace primary, params FontFace[] fallbacks)
    {
        _faces = new[] { primary }.Concat(fallbacks).ToArray();
    }

    public FontFace Primary => _faces[0];
    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>File names of the shipped faces, in the output folder "Fonts".</summary>
    public const string PrimaryFile = "DejaVuSans.ttf";
    public const string CjkFile = "DroidSansFallbackFull.ttf";

    /// <summary>The shipped fonts: DejaVu Sans for Latin text, Droid Sans Fallback for Chinese.</summary>
    public static FontSet Default
    {
        get
        {
            if (s_default != null) return s_default;
            string dir = System.IO.Path.Combine(AppContext.BaseDirectory, "Fonts");
            var primary = FontFace.Load(System.IO.Path.Combine(dir, PrimaryFile));
            var cjk = FontFace.Load(System.IO.Path.Combine(dir, CjkFile));
            // Assigned only after both files have loaded, so if a load throws, the next access
            // tries again.
            s_default = new FontSet(primary, cjk);
            return s_default;
        }
    }

    /// <summary>The face that draws a character (the primary when none has it).</summary>
    public FontFace FaceFor(int codepoint)
    {
        if (_faceOf.TryGetValue(codepoint, out var f)) return f;
        // Stays in place when no face has the character, which is then measured with the primary's
        // missing glyph.
        f = _faces[0];
        foreach (var face in _faces)
        {
            if (face.HasGlyph(codepoint)) { f = face; break; }
        }
        _faceOf[codepoint] = f;
        return f;
    }

    public float Advance(int codepoint, float size) => FaceFor(codepoint).Advance(codepoint, size);
}
