/*
 * Checks LifeGrid, which packs cells into 64-bit words, against a slow cell-by-cell version and
 * against patterns with known behaviour. Reference computes a generation on a plain bool array;
 * Read copies the grid into the same form and Same compares the two. With and Alive build a grid
 * from coordinates and turn it back into a set, so patterns compare without regard to order.
 */
using Vantor;

namespace Game.Tests;

public class LifeGridTests
{
    /// <summary>The plain way: every cell, eight neighbours each, wrapping with modulo.</summary>
    static bool[,] Reference(bool[,] cells, int born, int survive)
    {
        int w = cells.GetLength(0), h = cells.GetLength(1);
        var next = new bool[w, h];
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
            {
                // The double modulo brings -1 round to the far edge: with w = 5, (-1 % 5 + 5) % 5
                // = 4. On a 1 x 1 grid all eight neighbours are the cell itself, so a live cell
                // counts 8.
                int n = 0;
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if ((dx != 0 || dy != 0) && cells[((x + dx) % w + w) % w, ((y + dy) % h + h) % h]) n++;
                // Bit n of a mask says whether n neighbours give a live cell. For S23 the mask is
                // 4 + 8 = 12, so a live cell with two neighbours gives 12 & 4 and survives, while
                // one with four gives 12 & 16 = 0 and dies.
                next[x, y] = ((cells[x, y] ? survive : born) & 1 << n) != 0;
            }
        return next;
    }

    static bool[,] Read(LifeGrid g)
    {
        var cells = new bool[g.Width, g.Height];
        for (int x = 0; x < g.Width; x++) for (int y = 0; y < g.Height; y++) cells[x, y] = g.Get(x, y);
        return cells;
    }

    [Theory]
    [InlineData(1, 1, "B3/S23")]
    [InlineData(2, 3, "B3/S23")]
    [InlineData(8, 8, "B3/S23")]
    [InlineData(13, 29, "B3/S23")]
    [InlineData(63, 20, "B3/S23")]
    [InlineData(64, 64, "B3/S23")]
    [InlineData(65, 31, "B3/S23")]
    [InlineData(127, 9, "B3/S23")]
    [InlineData(130, 130, "B3/S23")]
    [InlineData(200, 1, "B3/S23")]
    [InlineData(71, 45, "B36/S23")]
    [InlineData(96, 40, "B2/S")]
    [InlineData(67, 33, "B3678/S34678")]
    [InlineData(70, 12, "B0123478/S01234678")]
    [InlineData(66, 66, "B012345678/S8")]
    public void EveryGenerationMatchesThePlainWayOnAnyGridAndRule(int width, int height, string rule)
    {
        Assert.True(LifeGrid.TryParseRule(rule, out var born, out var survive));
        // Seeded from the size, so a failing case repeats with the same cells: 13 x 29 uses 13029.
        var random = new Random(width * 1000 + height);
        var grid = new LifeGrid(width, height);
        Assert.True(grid.TrySetRule(rule));
        grid.Randomize(random, 0.35);
        // Taken from the grid once; after that both sides advance on their own, so a wrong cell
        // cannot be copied into the expectation.
        var expected = Read(grid);
        for (int gen = 1; gen <= 80; gen++)
        {
            grid.Step();
            expected = Reference(expected, born, survive);
            Assert.True(Same(expected, Read(grid)), $"generation {gen} differs on {width} x {height} ({rule})");
            // Bits past the end of a row never come alive.
            var last = grid.Words[grid.RowWords - 1];
            // Skipped for multiples of 64, where each bit is a real cell and a shift by 0 would
            // compare the whole word. For width 70 the shift is 6.
            if (width % 64 != 0) Assert.Equal(0UL, last >> (width % 64));
        }
    }

    static bool Same(bool[,] a, bool[,] b)
    {
        for (int x = 0; x < a.GetLength(0); x++) for (int y = 0; y < a.GetLength(1); y++) if (a[x, y] != b[x, y]) return false;
        return true;
    }

    static LifeGrid With(int w, int h, params (int x, int y)[] alive)
    {
        var g = new LifeGrid(w, h);
        foreach (var (x, y) in alive) g.Set(x, y, true);
        return g;
    }

    static HashSet<(int, int)> Alive(LifeGrid g)
    {
        var set = new HashSet<(int, int)>();
        for (int x = 0; x < g.Width; x++) for (int y = 0; y < g.Height; y++) if (g.Get(x, y)) set.Add((x, y));
        return set;
    }

    [Fact]
    public void KnownPatternsBehaveAcrossTheEdges()
    {
        // A block in the corner, split by both edges: it stays.
        var block = With(70, 9, (69, 8), (0, 8), (69, 0), (0, 0));
        var before = Alive(block);
        for (int i = 0; i < 5; i++) block.Step();
        Assert.Equal(before, Alive(block));

        // A blinker across the word boundary turns upright and back.
        var blinker = With(100, 10, (63, 5), (64, 5), (65, 5));
        blinker.Step();
        Assert.Equal(new HashSet<(int, int)> { (64, 4), (64, 5), (64, 6) }, Alive(blinker));
        blinker.Step();
        Assert.Equal(new HashSet<(int, int)> { (63, 5), (64, 5), (65, 5) }, Alive(blinker));

        // A glider moves one cell down and right every four generations and comes home round the wrapped grid.
        var glider = With(67, 12, (1, 0), (2, 1), (0, 2), (1, 2), (2, 2));
        var start = Alive(glider);
        for (int i = 0; i < 4; i++) glider.Step();
        Assert.Equal(start.Select(c => (c.Item1 + 1, c.Item2 + 1)).ToHashSet(), Alive(glider));
        // 3216 generations move the glider 804 cells each way, which is 12 laps of 67 and 67 laps
        // of 12. The loop starts at 4 because four have already run.
        for (int i = 4; i < 4 * 67 * 12; i++) glider.Step(); // a common multiple of both sides' trips
        Assert.Equal(start, Alive(glider));
        Assert.Equal(5, glider.Population);
    }

    [Theory]
    [InlineData("B3/S23", true, "B3/S23")]
    [InlineData("s23/b3", true, "B3/S23")]
    [InlineData("B2/S", true, "B2/S")]
    [InlineData("B9/S23", false, "")]
    [InlineData("B3", false, "")]
    [InlineData("B3/S2/S3", false, "")]
    [InlineData("3/23", false, "")]
    [InlineData("", false, "")]
    public void RulesAreReadInTheUsualNotation(string text, bool ok, string normal)
    {
        var g = new LifeGrid(4, 4);
        Assert.Equal(ok, g.TrySetRule(text));
        Assert.Equal(ok ? normal : LifeGrid.k_Conway, g.Rule);
    }

    [Fact]
    public void PixelsFollowTheCellsRowByRow()
    {
        var g = With(66, 2, (0, 0), (65, 0), (64, 1));
        var px = new uint[66 * 2];
        g.WritePixels(px, 1, 0);
        // An index is y * 66 + x, so (64, 1) lands at 130; the scan runs in index order, whatever
        // order the cells were set in.
        Assert.Equal(new[] { 0, 65, 66 + 64 }, px.Select((p, i) => (p, i)).Where(t => t.p == 1).Select(t => t.i));
        Assert.Throws<ArgumentOutOfRangeException>(() => new LifeGrid(0, 5));
    }
}
