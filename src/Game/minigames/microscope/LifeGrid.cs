using System.Numerics;

namespace Vantor;

/// <summary>
/// A life-like cellular automaton on a grid that wraps at every edge, stepped 64 cells at a time: each row is a run
/// of 64-bit words (cell x in bit x % 64 of word x / 64), and a generation counts the eight neighbours of a whole
/// word at once with bitwise adders. Any width and height of at least 1 works; bits past a row's end stay clear.
/// </summary>
public sealed class LifeGrid
{
    /// <summary>Conway's rule: born with three neighbours, survives with two or three.</summary>
    public const string k_Conway = "B3/S23";

    readonly int words, lastBits;
    readonly ulong lastMask;
    ulong[] cells, next;
    // Neighbour counts of one row as four bit planes (count = s0 + 2 s1 + 4 s2 + 8 s3), reused every row.
    readonly ulong[] s0, s1, s2, s3;
    int bornMask = 1 << 3, surviveMask = 1 << 2 | 1 << 3;
    // The neighbour counts the rule names, and for each whether it gives birth, survival or both.
    int[] terms = [2, 3];
    byte[] termKinds = [2, 3];

    public LifeGrid(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"a grid of {width} x {height} has no cells");
        Width = width;
        Height = height;
        words = (width + 63) / 64;
        lastBits = width - (words - 1) * 64;
        lastMask = lastBits == 64 ? ulong.MaxValue : (1UL << lastBits) - 1;
        cells = new ulong[words * height];
        next = new ulong[words * height];
        s0 = new ulong[words]; s1 = new ulong[words]; s2 = new ulong[words]; s3 = new ulong[words];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Words per row.</summary>
    public int RowWords => words;
    /// <summary>The cells, row after row, <see cref="RowWords"/> words each.</summary>
    public ReadOnlySpan<ulong> Words => cells;

    /// <summary>The rule as birth and survival counts, in the usual "B3/S23" notation.</summary>
    public string Rule => "B" + Counts(bornMask) + "/S" + Counts(surviveMask);

    /// <summary>Sets the rule from "B…/S…" (digits 0 to 8); false, and the rule unchanged, when the text is not one.</summary>
    public bool TrySetRule(string? rule)
    {
        if (!TryParseRule(rule, out var born, out var survive)) return false;
        bornMask = born;
        surviveMask = survive;
        var counts = new List<int>();
        var kinds = new List<byte>();
        for (int n = 0; n <= 8; n++)
        {
            byte kind = (byte)(((born >> n) & 1) | ((survive >> n) & 1) << 1);
            if (kind == 0) continue;
            counts.Add(n);
            kinds.Add(kind);
        }
        terms = counts.ToArray();
        termKinds = kinds.ToArray();
        return true;
    }

    /// <summary>Reads "B3/S23" (either order, any case, "/" between) into masks of neighbour counts.</summary>
    public static bool TryParseRule(string? rule, out int born, out int survive)
    {
        born = survive = 0;
        if (string.IsNullOrWhiteSpace(rule)) return false;
        bool seenB = false, seenS = false;
        foreach (var part in rule.Trim().Split('/'))
        {
            if (part.Length == 0) return false;
            char kind = char.ToUpperInvariant(part[0]);
            if (kind == 'B' && !seenB) seenB = true;
            else if (kind == 'S' && !seenS) seenS = true;
            else return false;
            int mask = 0;
            for (int i = 1; i < part.Length; i++)
            {
                if (part[i] < '0' || part[i] > '8') return false;
                mask |= 1 << (part[i] - '0');
            }
            if (kind == 'B') born = mask; else survive = mask;
        }
        return seenB && seenS;
    }

    static string Counts(int mask)
    {
        var s = "";
        for (int n = 0; n <= 8; n++) if ((mask & 1 << n) != 0) s += (char)('0' + n);
        return s;
    }

    public bool Get(int x, int y) => (cells[y * words + (x >> 6)] >> (x & 63) & 1) != 0;

    public void Set(int x, int y, bool alive)
    {
        ref var w = ref cells[y * words + (x >> 6)];
        if (alive) w |= 1UL << (x & 63); else w &= ~(1UL << (x & 63));
    }

    public void Clear() => Array.Clear(cells);

    /// <summary>Takes the cells of a grid of the same size.</summary>
    public void CopyFrom(LifeGrid other)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException($"a {other.Width} x {other.Height} grid does not fit a {Width} x {Height} one", nameof(other));
        other.cells.AsSpan().CopyTo(cells);
    }

    public int Population
    {
        get
        {
            int n = 0;
            foreach (var w in cells) n += BitOperations.PopCount(w);
            return n;
        }
    }

    /// <summary>Fills the grid at random, each cell alive with a chance of <paramref name="density"/>.</summary>
    public void Randomize(Random random, double density)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Set(x, y, random.NextDouble() < density);
    }

    /// <summary>One generation.</summary>
    public void Step()
    {
        for (int y = 0; y < Height; y++)
        {
            int up = (y == 0 ? Height - 1 : y - 1) * words, row = y * words, down = (y == Height - 1 ? 0 : y + 1) * words;
            Array.Clear(s0); Array.Clear(s1); Array.Clear(s2); Array.Clear(s3);
            AddRow(up, true);
            AddRow(row, false);
            AddRow(down, true);
            for (int i = 0; i < words; i++)
            {
                ulong alive = cells[row + i], result = 0;
                for (int t = 0; t < terms.Length; t++)
                {
                    int n = terms[t];
                    ulong eq = Bit(s0[i], n & 1) & Bit(s1[i], n >> 1 & 1) & Bit(s2[i], n >> 2 & 1) & Bit(s3[i], n >> 3 & 1);
                    result |= eq & termKinds[t] switch { 1 => ~alive, 2 => alive, _ => ulong.MaxValue };
                }
                next[row + i] = i == words - 1 ? result & lastMask : result;
            }
        }
        (cells, next) = (next, cells);
    }

    static ulong Bit(ulong plane, int one) => one != 0 ? plane : ~plane;

    /// <summary>Adds a row's cells to the counts: its left and right neighbours, and the row itself for the rows above and below.</summary>
    void AddRow(int start, bool withCentre)
    {
        ulong first = cells[start], last = cells[start + words - 1];
        for (int i = 0; i < words; i++)
        {
            ulong w = cells[start + i];
            // Bit x of "left" holds cell x - 1, of "right" cell x + 1; the ends wrap to the other side of the row.
            ulong fromLeft = i > 0 ? cells[start + i - 1] >> 63 : last >> (lastBits - 1) & 1;
            ulong fromRight = i < words - 1 ? cells[start + i + 1] << 63 : (first & 1) << (lastBits - 1);
            ulong left = w << 1 | fromLeft;
            ulong right = (i < words - 1 ? w >> 1 : (w & lastMask) >> 1) | fromRight;
            Add(i, left);
            Add(i, right);
            if (withCentre) Add(i, w);
        }
    }

    void Add(int i, ulong x)
    {
        ulong c = s0[i] & x; s0[i] ^= x;
        ulong c1 = s1[i] & c; s1[i] ^= c;
        ulong c2 = s2[i] & c1; s2[i] ^= c1;
        s3[i] |= c2;
    }

    /// <summary>Writes the grid as packed RGBA pixels (red in the lowest byte), top row first.</summary>
    public void WritePixels(Span<uint> pixels, uint alive, uint dead)
    {
        if (pixels.Length < Width * Height) throw new ArgumentException("too few pixels for the grid", nameof(pixels));
        int p = 0;
        for (int y = 0; y < Height; y++)
        {
            int row = y * words;
            for (int i = 0; i < words; i++)
            {
                ulong w = cells[row + i];
                int n = i == words - 1 ? lastBits : 64;
                uint diff = alive ^ dead;
                for (int b = 0; b < n; b++) pixels[p++] = dead ^ (diff & (0u - (uint)(w >> b & 1)));
            }
        }
    }
}
