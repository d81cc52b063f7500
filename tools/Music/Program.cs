/*
 * Turns each score into an Ogg file by a chain of outside programs and in-memory steps, then
 * measures or checks what came out. RenderOne is the heart: parse, synthesise, trim or fold, set
 * the loudness, encode, then write a stamp that ties the Ogg to its score text. The other commands
 * start from the score files too, so an Ogg without a score is not looked at. Stale compares
 * stamps with the current text. Expected failures travel as exceptions, which Main turns into one
 * line and an exit code.
 */
using System.Diagnostics;
using System.Globalization;

namespace Music;

/// <summary>
/// Renders the text scores of content/audio/music to Ogg Vorbis through FluidSynth and the FluidR3 General MIDI
/// SoundFont, at one loudness, and measures the results.
///   Music render  [dir] [name...]   render every score (or the named ones) and write the .ogg and .stamp beside it
///   Music measure [dir]             length, loudness, peak and loop seam of every rendered file
///   Music spectrograms [dir] [out]  a picture of the first 20 seconds of each file (sox)
///   Music check   [dir]             which rendered files are missing or older than their score
/// </summary>
public static class Program
{
    /// <summary>The loudness every piece is brought to, LUFS.</summary>
    public const double TargetLufs = -18;
    /// <summary>No sample may come nearer full scale than this, dBFS.</summary>
    public const double PeakCeilingDb = -1;
    /// <summary>
    /// Passed to fluidsynth and used to turn score seconds into frames. The two uses must agree, or
    /// the loop would be folded at the wrong frame.
    /// </summary>
    const int SampleRate = 44100;
    public const string SoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";

    /// <summary>
    /// Returns 0 for success, 1 for a failure or stale files, and 2 for wrong usage. Arguments are
    /// taken by position, so naming scores to render requires giving the folder first.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: Music render|measure|spectrograms|check [dir] ..."); return 2; }
        string dir = args.Length > 1 ? args[1] : Path.Combine("content", "audio", "music");
        try
        {
            return args[0] switch
            {
                "render" => Render(dir, args.Skip(2).ToHashSet()),
                "measure" => MeasureAll(dir),
                "spectrograms" => Spectrograms(dir, args.Length > 2 ? args[2] : Path.Combine(Path.GetTempPath(), "music-spectrograms")),
                "check" => Check(dir),
                _ => Usage(args[0]),
            };
        }
        catch (Exception e) when (e is ScoreException or IOException or InvalidDataException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    static int Usage(string what) { Console.Error.WriteLine($"unknown command '{what}'"); return 2; }

    /// <summary>
    /// Directory.GetFiles promises no order, so the ordinal sort keeps tables and reports in the
    /// same order on every machine.
    /// </summary>
    static IEnumerable<string> Scores(string dir) => Directory.GetFiles(dir, "*.score").Order(StringComparer.Ordinal);

    static int Render(string dir, HashSet<string> only)
    {
        if (!File.Exists(SoundFont)) throw new IOException($"no SoundFont at {SoundFont} (Debian: fluid-soundfont-gm)");
        var work = Directory.CreateTempSubdirectory("music-render-").FullName;
        try
        {
            // An empty set of names selects every score. Names are matched without their
            // extension, and case counts.
            var todo = Scores(dir).Where(f => only.Count == 0 || only.Contains(Path.GetFileNameWithoutExtension(f))).ToList();
            int failed = 0;
            // Scores share the work folder but build their file names from their own name, so they
            // can run side by side. Catching inside the loop lets the rest finish when one fails,
            // and the count needs Interlocked because several threads may raise it.
            Parallel.ForEach(todo, file =>
            {
                try { Console.WriteLine(RenderOne(file, work)); }
                catch (Exception e) when (e is ScoreException or IOException or InvalidDataException or InvalidOperationException)
                { Console.Error.WriteLine(e.Message); Interlocked.Increment(ref failed); }
            });
            return failed == 0 ? 0 : 1;
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    static string RenderOne(string file, string work)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        string text = File.ReadAllText(file);
        var score = ScoreParser.Parse(text, Path.GetFileName(file));
        string mid = Path.Combine(work, name + ".mid"), raw = Path.Combine(work, name + ".raw.wav"), wav = Path.Combine(work, name + ".wav");
        File.WriteAllBytes(mid, Midi.Write(score));
        // Float output postpones rounding to 16 bits until the final gain has been applied.
        Run("fluidsynth", "-ni", "-q", "-F", raw, "-T", "wav", "-O", "float", "-r", SampleRate.ToString(CultureInfo.InvariantCulture),
            "-g", "0.5", SoundFont, mid);
        var sound = Stereo.ReadWav(raw);
        int length = (int)Math.Round(score.LengthSeconds * SampleRate);
        // A loop must be exactly its musical length, so FoldLoop adds the ringing end onto the
        // start. It needs a render of at least that many frames.
        if (score.Loop) sound.FoldLoop(length);
        else
        {
            // A 60 s song with a 3 s tail keeps at most 2,646,000 + 132,300 frames, and the fade
            // covers the last 132,300. Cut accepts a shorter render, which is why the fade is also
            // limited to the sound's length.
            sound.Cut(length + (int)(score.Tail * SampleRate));
            sound.FadeOut(Math.Min(score.Tail, sound.Seconds));
        }
        double lufs = Loudness.Integrated(sound);
        // Silence measures as negative infinity, which would make the gain below infinite.
        if (double.IsInfinity(lufs)) throw new InvalidDataException($"{name}: rendered silent");
        // Decibels become an amplitude factor: a piece at -24 LUFS needs +6 dB, so its samples are
        // multiplied by about 2.
        sound.Scale(Math.Pow(10, (TargetLufs - lufs) / 20));
        // Measured after the gain, since that moves the peak as well. WriteWav16 would clamp
        // anything beyond full scale, so too high a peak stops the render here.
        double peak = sound.PeakDb();
        if (peak > PeakCeilingDb)
            throw new InvalidDataException($"{name}: at {TargetLufs} LUFS its peak is {peak:0.0} dBFS, over {PeakCeilingDb}: soften the loudest notes");
        sound.WriteWav16(wav);
        string ogg = Path.ChangeExtension(file, ".ogg");
        Run("oggenc", "-Q", "-q", "5", "-o", ogg, wav);
        // Written only once oggenc has succeeded, so a failed encode never records the new text as
        // rendered.
        File.WriteAllText(Path.ChangeExtension(file, ".stamp"), Stamp.Text(text, score.Loop));
        // The reported figures come from the decoded Ogg, so they include what the lossy encoding
        // changed.
        return Describe(name, Decode(ogg, work), score.Loop);
    }

    static Stereo Decode(string ogg, string work)
    {
        // The extra suffix keeps this apart from the WAV that RenderOne wrote to the same folder.
        string wav = Path.Combine(work, Path.GetFileNameWithoutExtension(ogg) + ".decoded.wav");
        Run("oggdec", "-Q", "-o", wav, ogg);
        return Stereo.ReadWav(wav);
    }

    /// <summary>
    /// The cells follow the column order of MeasureAll's header. The seam figures are shown for
    /// loops only.
    /// </summary>
    static string Describe(string name, Stereo s, bool loop)
    {
        var (join, inside) = Loudness.Steps(s);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {(loop ? "loop" : "song")} | {s.Seconds:0.0} s | {Loudness.Integrated(s):0.0} LUFS | {s.PeakDb():0.0} dBFS | {(loop ? $"{join:0.0000} / {inside:0.0000}" : "—")} |");
    }

    static int MeasureAll(string dir)
    {
        var work = Directory.CreateTempSubdirectory("music-measure-").FullName;
        try
        {
            Console.WriteLine("| File | Kind | Length | Loudness | Peak | Loop join step / largest step inside |");
            Console.WriteLine("|---|---|---|---|---|---|");
            foreach (var score in Scores(dir))
            {
                string ogg = Path.ChangeExtension(score, ".ogg"), stamp = Path.ChangeExtension(score, ".stamp");
                if (!File.Exists(ogg)) { Console.WriteLine($"| {Path.GetFileName(ogg)} | missing |"); continue; }
                // Without a stamp the piece is listed as a song.
                bool loop = File.Exists(stamp) && Stamp.RecordedLoop(File.ReadAllText(stamp));
                Console.WriteLine(Describe(Path.GetFileNameWithoutExtension(ogg), Decode(ogg, work), loop));
            }
            return 0;
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    static int Spectrograms(string dir, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var work = Directory.CreateTempSubdirectory("music-spectrum-").FullName;
        try
        {
            foreach (var score in Scores(dir))
            {
                string name = Path.GetFileNameWithoutExtension(score), ogg = Path.ChangeExtension(score, ".ogg");
                if (!File.Exists(ogg)) continue;
                string wav = Path.Combine(work, name + ".wav");
                Run("oggdec", "-Q", "-o", wav, ogg);
                string png = Path.Combine(outDir, name + ".png");
                // "remix -" mixes the channels into one, giving a single picture per piece.
                Run("sox", wav, "-n", "remix", "-", "trim", "0", "20", "spectrogram", "-x", "1000", "-y", "400", "-z", "90", "-t", name, "-o", png);
                Console.WriteLine(png);
            }
            return 0;
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    static int Check(string dir)
    {
        var stale = Stale(dir);
        foreach (var s in stale) Console.WriteLine(s);
        return stale.Count == 0 ? 0 : 1;
    }

    /// <summary>Every score whose rendered file is missing or was rendered from another text, with the reason.</summary>
    public static List<string> Stale(string dir)
    {
        var list = new List<string>();
        foreach (var score in Scores(dir))
        {
            string name = Path.GetFileName(score), ogg = Path.ChangeExtension(score, ".ogg"), stamp = Path.ChangeExtension(score, ".stamp");
            if (!File.Exists(ogg)) { list.Add($"{name}: no rendered {Path.GetFileName(ogg)}"); continue; }
            if (!File.Exists(stamp)) { list.Add($"{name}: no {Path.GetFileName(stamp)}"); continue; }
            // Compares content rather than file times, so a fresh checkout or a re-saved score
            // does not count as a change.
            if (Stamp.Recorded(File.ReadAllText(stamp)) != Stamp.Of(File.ReadAllText(score)))
                list.Add($"{name}: changed since {Path.GetFileName(ogg)} was rendered (run tools/Music render)");
        }
        return list;
    }

    static void Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {tool}");
        // Standard error is read in the background while standard output is drained. Reading them
        // in turn could hang, with the tool blocked on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {err.Result.Trim()}");
    }
}
