/*
 * Reads the Chinese font's character map straight from the file's bytes and looks up the
 * characters of the chosen texts in it. ReadCmap returns the set of mapped code points, and the
 * test walks each text by code point against that set. Absent characters are gathered before the
 * assertion, so one run shows the full list with the files they occur in.
 */
using System.Buffers.Binary;
using TestSupport;

namespace Content.Tests;

/// <summary>Every character the Chinese locale shows must be in the Chinese font, or players see empty boxes.</summary>
public class FontCoverageTests
{
    const string ChineseFont = "fonts/WenQuanYiMicroHei.ttf";

    [Fact]
    public void TheChineseFontHasEveryCharacterOfTheChineseTablesAndStories()
    {
        var content = TestWorld.RepoContent;
        var cmap = ReadCmap(Path.Combine(content, ChineseFont));
        // A parse that goes astray and yields few characters stops here, not later as a flood of
        // missing ones.
        Assert.True(cmap.Count > 20000, $"{ChineseFont} maps only {cmap.Count} characters");

        var files = Directory.EnumerateFiles(Path.Combine(content, "Localization"), "ZH_*.txt")
            .Append(Path.Combine(content, "Localization", "LanguageButtonList.txt"))
            .Concat(Directory.Exists(Path.Combine(content, "stories"))
                ? Directory.EnumerateFiles(Path.Combine(content, "stories"), "*", SearchOption.AllDirectories)
                    .Where(f => Path.GetFileName(f).Contains("ZH", StringComparison.OrdinalIgnoreCase))
                : Enumerable.Empty<string>())
            .ToList();
        // Shows that the file pattern still matches; with no files the loop below would pass
        // unchecked.
        Assert.Contains(files, f => f.EndsWith("ZH_UI.txt"));
        // The commentary's Chinese subtitles, which stand beside the English and Portuguese words of each spot.
        var subtitles = Directory.Exists(Path.Combine(content, "commentary"))
            ? Directory.EnumerateFiles(Path.Combine(content, "commentary"), "*.json").ToList() : [];

        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in files.Concat(subtitles))
        {
            // A subtitle file holds three languages, so only its ZH value is taken; the other
            // files are read whole, keys and markup included.
            var text = subtitles.Contains(file) ? Voice.Spot.Read(file).Texts["ZH"] : File.ReadAllText(file);
            for (int i = 0; i < text.Length; i++)
            {
                // Joins a surrogate pair into one code point, and the next line skips its second
                // half: U+20000 is stored as D840 DC00 and looked up once.
                int cp = char.ConvertToUtf32(text, i);
                if (char.IsSurrogatePair(text, i)) i++;
                if (cp < 0x20 || cmap.Contains(cp)) continue;
                missing.Add($"U+{cp:X4} '{char.ConvertFromUtf32(cp)}' in {Path.GetRelativePath(content, file)}");
            }
        }
        Assert.True(missing.Count == 0, "missing from the Chinese font:\n" + string.Join("\n", missing));
    }

    /// <summary>The characters a TrueType file maps, from its format 4 and format 12 cmap subtables.</summary>
    static HashSet<int> ReadCmap(string path)
    {
        var data = File.ReadAllBytes(path);
        ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(o));
        uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o));
        int tables = U16(4), cmapAt = -1;
        // Directory entries start at byte 12 and take 16 bytes each, so entry 1 has its tag at 28
        // and its table offset at 36.
        for (int t = 0; t < tables; t++)
            if (System.Text.Encoding.ASCII.GetString(data, 12 + t * 16, 4) == "cmap") cmapAt = (int)U32(12 + t * 16 + 8);
        Assert.True(cmapAt >= 0, $"{path} has no cmap table");
        var result = new HashSet<int>();
        int subtables = U16(cmapAt + 2);
        for (int s = 0; s < subtables; s++)
        {
            // Subtable offsets count from the start of the cmap table, not of the file.
            int at = cmapAt + (int)U32(cmapAt + 4 + s * 8 + 4);
            int format = U16(at);
            if (format == 4)
            {
                int segs = U16(at + 6) / 2;
                // Four parallel arrays, with two padding bytes after the first. For 3 segments
                // they start at 14, 22, 28 and 34 from the subtable.
                int ends = at + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
                for (int i = 0; i < segs; i++)
                {
                    int end = U16(ends + i * 2), start = U16(starts + i * 2), delta = (short)U16(deltas + i * 2), ro = U16(offsets + i * 2);
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // With a zero range offset the glyph is the character plus delta, modulo
                        // 65536; otherwise the offset counts from its own place in the array.
                        // Glyph 0 means the character is missing.
                        int glyph = ro == 0 ? (c + delta) & 0xFFFF : U16(offsets + i * 2 + ro + (c - start) * 2);
                        if (glyph != 0) result.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                uint groups = U32(at + 12);
                for (uint g = 0; g < groups; g++)
                {
                    // Groups are 12 bytes each after a 16-byte header: first character, last
                    // character, first glyph (not read here).
                    int o = at + 16 + (int)g * 12;
                    for (uint c = U32(o); c <= U32(o + 4); c++) result.Add((int)c);
                }
            }
        }
        return result;
    }
}
