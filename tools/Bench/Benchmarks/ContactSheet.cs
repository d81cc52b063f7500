/*
 * Runs the game once for each pair of scene and language, each run saving a screenshot into a work
 * folder under the temp path. Compose then lays those pictures out as a grid, a row for each scene
 * and a column for each language, first for all scenes and then for pages of eight. The file names
 * tie the two halves together: both build them from scene and locale, so they must change
 * together.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosts;

namespace Bench;

sealed class ContactSheet : Benchmark
{
    public override string Name => "contact-sheet";
    public override string About => "every scene in the real window in English, Portuguese and Chinese, on one picture (needs a display; BENCH_SHEET names the file)";

    public override void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("   no display: run under xvfb-run"); return; }
        var boot = Vantor.GameBoot.Options();
        boot.FirstScene = "";
        Boot.Start(boot);
        var scenes = GameScenes();
        string[] locales = ["EN", "PT", "ZH"];
        // A fixed folder name lets a later run find the pictures of an earlier one.
        var work = Path.Combine(Path.GetTempPath(), "vantor-contact-sheet");
        Directory.CreateDirectory(work);
        // The position in locales is also the number written to the preferences as Locale, so
        // reordering the array changes the language each window opens in.
        var jobs = new List<(string Scene, int Locale, string Shot)>();
        for (int l = 0; l < locales.Length; l++)
            foreach (var scene in scenes) jobs.Add((scene, l, Path.Combine(work, $"{scene}.{locales[l]}.png")));
        // A few windows at once; each has its own user folder holding only the language. BENCH_SHEET_REUSE=1
        // only puts the pictures of the last run together again.
        if (Environment.GetEnvironmentVariable("BENCH_SHEET_REUSE") != "1")
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, job =>
        {
            // Scene and locale are both in the folder name, so windows running at the same time
            // don't share preferences.
            var user = Path.Combine(work, $"user-{job.Scene}-{job.Locale}");
            Directory.CreateDirectory(Path.Combine(user, "config"));
            File.WriteAllText(Path.Combine(user, "config", "preferences.json"), $"{{\"ints\": {{\"Locale\": {job.Locale}}}}}");
            // Removes the last run's picture, so a window that fails now shows up as missing
            // instead of passing with an old shot.
            File.Delete(job.Shot);
            // The length of 155 lies just past the screenshot at frame 150; raise both together.
            RunWindow(job.Scene, 155, out _, new() { ["VANTOR_USER_DIR"] = user, ["VANTOR_SCREENSHOT"] = job.Shot, ["VANTOR_SCREENSHOT_FRAME"] = "150" });
        });
        // One sheet of every scene, and the same cut into pages small enough to look at on a screen.
        var output = Environment.GetEnvironmentVariable("BENCH_SHEET") is { Length: > 0 } named ? named : Path.Combine(work, "contact-sheet.png");
        int missing = Compose(scenes, output);
        const int perPage = 8;
        // Seventeen scenes give pages of 8, 8 and 1, named like the full sheet with -1, -2 and -3
        // before the extension.
        for (int page = 0; page * perPage < scenes.Count; page++)
            Compose(scenes.Skip(page * perPage).Take(perPage).ToList(), Path.ChangeExtension(output, null) + $"-{page + 1}.png");
        Console.WriteLine($"   {scenes.Count} scenes x {locales.Length} languages on {output} (and pages of {perPage}){(missing > 0 ? $"; {missing} without a picture" : "")}");

        int Compose(List<string> rowsOf, string into)
        {
            const int tw = 320, th = 180, label = 18, pad = 6, names = 150;
            int cols = locales.Length, rows = rowsOf.Count, lacking = 0;
            // With three languages the width is 150 + 6 + 3 * 326 = 1134 pixels. The height grows
            // by 186 for each row.
            using var sheet = new SkiaSharp.SKBitmap(names + pad + cols * (tw + pad), label + pad + rows * (th + pad));
            using var canvas = new SkiaSharp.SKCanvas(sheet);
            canvas.Clear(new SkiaSharp.SKColor(0x2b, 0x23, 0x33));
            using var face = SkiaSharp.SKTypeface.FromFile(Path.Combine(Resources.ContentRoot, "fonts", FontFile()));
            using var font = new SkiaSharp.SKFont(face, 14);
            using var ink = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.White, IsAntialias = true };
            for (int l = 0; l < cols; l++) canvas.DrawText(locales[l], names + pad + l * (tw + pad), label - 4, font, ink);
            for (int r = 0; r < rows; r++)
            {
                int y = label + pad + r * (th + pad);
                canvas.DrawText(rowsOf[r], pad, y + th / 2, font, ink);
                for (int l = 0; l < cols; l++)
                {
                    var file = Path.Combine(work, $"{rowsOf[r]}.{locales[l]}.png");
                    var dest = SkiaSharp.SKRect.Create(names + pad + l * (tw + pad), y, tw, th);
                    using var shot = File.Exists(file) ? SkiaSharp.SKBitmap.Decode(file) : null;
                    // A file that is absent or can't be decoded leaves a labelled gap and is
                    // counted, and the rest of the sheet is still drawn.
                    if (shot == null) { lacking++; canvas.DrawText("no picture", dest.Left + 8, dest.MidY, font, ink); continue; }
                    canvas.DrawBitmap(shot, dest);
                }
            }
            using var data = sheet.Encode(SkiaSharp.SKEncodedImageFormat.Png, 90);
            using var written = File.Create(into);
            data.SaveTo(written);
            return lacking;
        }

        // Sorting makes the choice of font independent of the order the file system lists them in.
        // First throws if the folder holds no ttf file.
        static string FontFile() => Directory.EnumerateFiles(Path.Combine(Resources.ContentRoot, "fonts"), "*.ttf").Select(Path.GetFileName).Order().First()!;
    }
}
