/*
 * Decides whether a font file can be handed to native code, by measuring each table against the
 * bytes present before reading it. Problem drives the work: it locates the tables, takes the glyph
 * count from maxp and uses that count to size hmtx and loca, then passes slices to CmapProblem and
 * GlyphProblem. GlyphProblem also records which glyphs each composite uses, and Loops searches
 * that record once the glyph pass has finished. The first fault found ends the check and comes
 * back as a short text. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Gravelrun.Platform.Backend;

/// <summary>
/// Checks a TrueType font before the native loader sees it. The loader trusts every offset and count in the file,
/// so a damaged file (garbage, truncated, flipped bytes) reads outside the buffer and takes the process down. This
/// walks every structure the loader reads (table directory, head, maxp, hhea, hmtx, cmap, loca and each glyph's
/// outline) and says what is wrong, or null when every read stays inside the file.
/// </summary>
public static class FontFileCheck
{
    /// <summary>
    /// Problem rejects longer files first, so an offset that passes its bounds check also fits in
    /// an int.
    /// </summary>
    public const int MaxBytes = 32 * 1024 * 1024;
    const int MaxContours = 4096, MaxPoints = 65535, MaxComponents = 256;

    /// <summary>
    /// The order matters: glyph count and loca format must be known before the tables that depend
    /// on them can be measured.
    /// </summary>
    public static string? Problem(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return "too short for a font";
        if (f.Length > MaxBytes) return $"larger than {MaxBytes / (1024 * 1024)} MB";
        uint version = U32(f, 0);
        if (version != 0x00010000 && version != 0x74727565) return "not a TrueType font";
        int tables = U16(f, 4);
        // The directory is a 12-byte header plus 16 bytes per table, so 10 tables need 172 bytes.
        if (tables == 0 || tables > 256 || 12 + tables * 16 > f.Length) return "damaged table directory";
        // -1 marks a table not found yet. If a tag appears twice, the later entry overwrites the
        // earlier one.
        int head = -1, maxp = -1, hhea = -1, hmtx = -1, cmap = -1, loca = -1, glyf = -1;
        int headLen = 0, maxpLen = 0, hheaLen = 0, hmtxLen = 0, cmapLen = 0, locaLen = 0, glyfLen = 0;
        for (int i = 0; i < tables; i++)
        {
            int r = 12 + i * 16;
            uint tag = U32(f, r);
            // Held as long because two 32-bit values can add up past the uint range, and a wrapped
            // sum would slip through the next check.
            long off = U32(f, r + 8), len = U32(f, r + 12);
            if (off + len > f.Length) return $"table {Tag(tag)} runs past the end of the file";
            switch (Tag(tag))
            {
                case "head": head = (int)off; headLen = (int)len; break;
                case "maxp": maxp = (int)off; maxpLen = (int)len; break;
                case "hhea": hhea = (int)off; hheaLen = (int)len; break;
                case "hmtx": hmtx = (int)off; hmtxLen = (int)len; break;
                case "cmap": cmap = (int)off; cmapLen = (int)len; break;
                case "loca": loca = (int)off; locaLen = (int)len; break;
                case "glyf": glyf = (int)off; glyfLen = (int)len; break;
            }
        }
        if (head < 0 || maxp < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || loca < 0 || glyf < 0) return "a required table is missing";
        if (headLen < 54 || U32(f, head + 12) != 0x5F0F3CF5) return "damaged head table";
        int locFormat = S16(f, head + 50);
        if (locFormat is not (0 or 1)) return "damaged head table";
        if (maxpLen < 6) return "damaged maxp table";
        int glyphs = U16(f, maxp + 4);
        if (glyphs == 0) return "no glyphs";
        if (hheaLen < 36) return "damaged hhea table";
        int metrics = U16(f, hhea + 34);
        // The first metrics glyphs take 4 bytes each and the rest 2: with 3 glyphs and 1 metric,
        // hmtx needs 4 + 2 * 2 = 8 bytes.
        if (metrics == 0 || metrics > glyphs || metrics * 4 + (glyphs - metrics) * 2 > hmtxLen) return "damaged hmtx table";
        if (CmapProblem(f.Slice(cmap, cmapLen), glyphs) is { } c) return c;

        int entry = locFormat == 0 ? 2 : 4;
        // There is one entry more than there are glyphs, because a glyph ends where the next entry
        // starts: 100 glyphs in the 2-byte format need 202 bytes.
        if ((long)(glyphs + 1) * entry > locaLen) return "damaged loca table";
        var glyfData = f.Slice(glyf, glyfLen);
        // Maps each composite glyph to the glyphs it uses; simple glyphs get no entry. The loop
        // search waits until this is full, since a part may name a glyph with a higher number.
        var parts = new Dictionary<int, List<int>>();
        long prev = 0;
        for (int g = 0; g < glyphs; g++)
        {
            // The short format stores half the offset, so a stored 50 means byte 100.
            long start = locFormat == 0 ? U16(f, loca + g * 2) * 2L : U32(f, loca + g * 4);
            long end = locFormat == 0 ? U16(f, loca + g * 2 + 2) * 2L : U32(f, loca + g * 4 + 4);
            if (start < prev || end < start || end > glyfLen) return $"damaged loca entry for glyph {g}";
            prev = start;
            // Equal start and end mean a glyph without an outline, which has no header to check.
            if (end > start && GlyphProblem(glyfData.Slice((int)start, (int)(end - start)), glyphs, g, parts) is { } p) return $"glyph {g}: {p}";
        }
        // The loader follows composite parts recursively: a loop would never end.
        var state = new Dictionary<int, int>();
        foreach (int g in parts.Keys)
            if (Loops(g, parts, state, 0)) return $"glyph {g} is made of itself";
        return null;
    }

    /// <summary>
    /// Depth-first search where state 1 means still on the current path and 2 means finished
    /// without a loop. Meeting a 1 again is a loop; meeting a 2 is just a shared part. Recursion
    /// past depth 32 is reported like a loop.
    /// </summary>
    static bool Loops(int g, Dictionary<int, List<int>> parts, Dictionary<int, int> state, int depth)
    {
        if (depth > 32) return true;
        if (!parts.TryGetValue(g, out var list)) return false;
        if (state.TryGetValue(g, out int s)) return s == 1;
        state[g] = 1;
        foreach (int child in list) if (Loops(child, parts, state, depth + 1)) return true;
        state[g] = 2;
        return false;
    }

    static string? CmapProblem(ReadOnlySpan<byte> t, int glyphs)
    {
        if (t.Length < 4) return "damaged cmap table";
        int n = U16(t, 2);
        if (4 + n * 8 > t.Length) return "damaged cmap table";
        // Subtables in formats other than 0, 4, 6 and 12 are passed over, but at least one of
        // these four must be present.
        bool usable = false;
        for (int i = 0; i < n; i++)
        {
            long off = U32(t, 4 + i * 8 + 4);
            if (off + 4 > t.Length) return "damaged cmap subtable";
            var s = t.Slice((int)off);
            int format = U16(s, 0);
            if (format == 4)
            {
                if (s.Length < 14) return "damaged cmap subtable";
                int len = U16(s, 2), segX2 = U16(s, 6);
                if (len > s.Length || segX2 == 0 || (segX2 & 1) != 0 || 16 + segX2 * 4 > len) return "damaged cmap subtable";
                // Segments index glyph ids through idRangeOffset: every target must stay in the subtable.
                int segs = segX2 / 2, ends = 14, starts = 16 + segX2, deltas = starts + segX2, ranges = deltas + segX2;
                for (int k = 0; k < segs; k++)
                {
                    int first = U16(s, starts + k * 2), last = U16(s, ends + k * 2), range = U16(s, ranges + k * 2);
                    if (last < first) return "damaged cmap segment";
                    if (range == 0) continue;
                    // The range offset counts from its own position in the array. With ranges =
                    // 28, k = 0, range = 4 and characters 65 to 67, the last id sits at 28 + 4 + 4
                    // = 36, so len must be at least 38.
                    long lastAt = ranges + k * 2L + range + (last - first) * 2L;
                    if (lastAt + 2 > len) return "damaged cmap segment";
                }
                usable = true;
            }
            else if (format == 12)
            {
                if (s.Length < 16) return "damaged cmap subtable";
                long len = U32(s, 4), groups = U32(s, 12);
                // As long values, even the largest 32-bit group count cannot overflow this
                // product.
                if (len > s.Length || 16 + groups * 12 > len) return "damaged cmap subtable";
                usable = true;
            }
            else if (format == 0)
            {
                if (s.Length < 262) return "damaged cmap subtable";
                usable = true;
            }
            else if (format == 6)
            {
                if (s.Length < 10) return "damaged cmap subtable";
                int count = U16(s, 8);
                if (10 + count * 2 > s.Length) return "damaged cmap subtable";
                usable = true;
            }
        }
        _ = glyphs;
        return usable ? null : "no character map the loader reads";
    }

    static string? GlyphProblem(ReadOnlySpan<byte> g, int glyphs, int self, Dictionary<int, List<int>> parts)
    {
        if (g.Length < 10) return "header cut short";
        int contours = S16(g, 0);
        if (contours > MaxContours) return "too many contours";
        if (contours >= 0)
        {
            // Skips the header and contour ends to the instruction length. With 2 contours ending
            // at points 3 and 7, this is 14, and the entry just before it gives 8 points.
            int at = 10 + contours * 2;
            if (at + 2 > g.Length) return "outline cut short";
            int points = contours == 0 ? 0 : U16(g, at - 2) + 1;
            for (int c = 1; c < contours; c++)
                if (U16(g, 10 + c * 2) < U16(g, 10 + (c - 1) * 2)) return "contour ends out of order";
            if (points > MaxPoints) return "too many points";
            int instructions = U16(g, at);
            // This may land past the end of the glyph; the flag loop or the coordinate check then
            // reports it.
            at += 2 + instructions;
            // Flags (with repeats), then x and y coordinates whose sizes the flags give.
            int xBytes = 0, yBytes = 0;
            for (int p = 0; p < points;)
            {
                if (at >= g.Length) return "flags cut short";
                int flag = g[at++];
                int repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (at >= g.Length) return "flags cut short";
                    repeat += g[at++];
                }
                // A repeat count may overshoot the last point, and the surplus must not add
                // coordinate bytes.
                repeat = Math.Min(repeat, points - p);
                // A coordinate takes 1 byte if its short bit is set, none if its other bit is set
                // instead, and otherwise 2. Flag 42 with repeat byte 3 covers 4 points: 4 bytes of
                // x, none of y.
                int xs = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
                int ys = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
                xBytes += xs * repeat;
                yBytes += ys * repeat;
                p += repeat;
            }
            if ((long)at + xBytes + yBytes > g.Length) return "coordinates cut short";
            return null;
        }
        // A composite: a list of parts, each another glyph placed by offsets and an optional transform.
        int pos = 10;
        for (int part = 0; ; part++)
        {
            if (part >= MaxComponents) return "too many parts";
            if (pos + 4 > g.Length) return "part cut short";
            int flags = U16(g, pos), index = U16(g, pos + 2);
            if (index >= glyphs) return "part refers to a glyph that is not there";
            if (!parts.TryGetValue(self, out var list)) parts[self] = list = new List<int>();
            list.Add(index);
            // The sizes follow the flags: 0x29 means 4 + 4 + 2 = 10 bytes, with another part after
            // it.
            pos += 4 + ((flags & 1) != 0 ? 4 : 2);
            if ((flags & 8) != 0) pos += 2;
            else if ((flags & 0x40) != 0) pos += 4;
            else if ((flags & 0x80) != 0) pos += 8;
            if (pos > g.Length) return "part cut short";
            if ((flags & 0x20) == 0) return null;
        }
    }

    /// <summary>
    /// Unpacks the highest byte first, so 0x68656164 gives "head".
    /// </summary>
    static string Tag(uint t) => new(new[] { (char)(t >> 24), (char)((t >> 16) & 0xff), (char)((t >> 8) & 0xff), (char)(t & 0xff) });

    // Reads past the end return zero; callers check lengths first, these only keep a bad check from throwing.
    static int U16(ReadOnlySpan<byte> s, int at) => at >= 0 && at + 2 <= s.Length ? BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at)) : 0;
    static int S16(ReadOnlySpan<byte> s, int at) => at >= 0 && at + 2 <= s.Length ? BinaryPrimitives.ReadInt16BigEndian(s.Slice(at)) : 0;
    static uint U32(ReadOnlySpan<byte> s, int at) => at >= 0 && at + 4 <= s.Length ? BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at)) : 0;
}
