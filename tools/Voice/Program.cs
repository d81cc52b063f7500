using System.Diagnostics;
using System.Globalization;
using Music;

namespace Voice;

/// <summary>
/// Speaks the makers' commentary of content/commentary/*.json: English with Festival's HTS voice, Portuguese with
/// eSpeak NG, each brought to one loudness and written as Ogg Vorbis with a stamp beside it.
///   Voice render  [texts] [clips] [name...]   speak every spot (or the named ones)
///   Voice measure [texts] [clips]             length, loudness and peak of every clip
///   Voice check   [texts] [clips]             which clips are missing or older than their words
/// </summary>
public static class Program
{
    /// <summary>The loudness every clip is brought to, LUFS: the music's, so the voice sits with it.</summary>
    public const double TargetLufs = -18;
    public const double PeakCeilingDb = -1;
    const int SampleRate = 22050;

    public static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine("usage: Voice render|measure|check [texts] [clips] [name...]"); return 2; }
        string texts = args.Length > 1 ? args[1] : Path.Combine("content", "commentary");
        string clips = args.Length > 2 ? args[2] : Path.Combine("content", "audio", "commentary");
        try
        {
            return args[0] switch
            {
                "render" => Render(texts, clips, args.Skip(3).ToHashSet()),
                "measure" => Measure(texts, clips),
                "check" => Check(texts, clips),
                _ => Usage(args[0]),
            };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    static int Usage(string what) { Console.Error.WriteLine($"unknown command '{what}'"); return 2; }

    static int Render(string texts, string clips, HashSet<string> only)
    {
        Directory.CreateDirectory(clips);
        var work = Directory.CreateTempSubdirectory("voice-render-").FullName;
        try
        {
            Console.WriteLine("| Clip | Length | Loudness | Peak |");
            Console.WriteLine("|---|---|---|---|");
            foreach (var spot in Spot.All(texts).Where(s => only.Count == 0 || only.Contains(s.Name)))
                foreach (var voice in Spot.Voices)
                    Console.WriteLine(RenderOne(spot, voice, clips, work));
            return 0;
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    static string RenderOne(Spot spot, VoiceSettings voice, string clips, string work)
    {
        string text = spot.Texts[voice.Locale];
        string id = $"{spot.Name}_{voice.Locale}";
        string words = Path.Combine(work, id + ".txt"), raw = Path.Combine(work, id + ".raw.wav"),
            even = Path.Combine(work, id + ".even.wav"), done = Path.Combine(work, id + ".wav");
        File.WriteAllText(words, text + "\n");
        if (voice.Synthesiser == "festival")
            Run("text2wave", ["-eval", $"({voice.Voice})", words, "-o", raw]);
        else
            Run("espeak-ng", ["-v", voice.Voice, .. voice.Options.Split(' ', StringSplitOptions.RemoveEmptyEntries), "-f", words, "-w", raw]);
        // One rate and one channel for every clip; a breath of silence either side, none of the synthesiser's own.
        Run("sox", [raw, "-r", SampleRate.ToString(CultureInfo.InvariantCulture), "-c", "1", "-b", "16", even,
            "silence", "1", "0.02", "0.1%", "reverse", "silence", "1", "0.02", "0.1%", "reverse", "pad", "0.25", "0.5"]);
        var sound = Stereo.ReadWav(even);
        double lufs = Loudness.Integrated(sound);
        if (double.IsInfinity(lufs)) throw new InvalidDataException($"{id}: spoken silent");
        sound.Scale(Math.Pow(10, (TargetLufs - lufs) / 20));
        double limited = sound.PeakDb() > PeakCeilingDb ? Limiter.Apply(sound, PeakCeilingDb - 0.5) : 0;
        // A voice that needs more than a few spikes taken out is too hot to be fixed here.
        if (limited > 300) throw new InvalidDataException($"{id}: {limited:0} ms over {PeakCeilingDb} dBFS at {TargetLufs} LUFS");
        string stereo = Path.Combine(work, id + ".level.wav");
        sound.WriteWav16(stereo);
        Run("sox", [stereo, "-c", "1", done]);
        string ogg = Path.Combine(clips, spot.ClipName(voice.Locale));
        Run("oggenc", ["-Q", "-q", "3", "-o", ogg, done]);
        File.WriteAllText(Path.ChangeExtension(ogg, ".stamp"), Stamp.Text(text, voice));
        return Describe(ogg, work);
    }

    static string Describe(string ogg, string work)
    {
        string wav = Path.Combine(work, Path.GetFileNameWithoutExtension(ogg) + ".decoded.wav");
        Run("oggdec", ["-Q", "-o", wav, ogg]);
        var s = Stereo.ReadWav(wav);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {Path.GetFileName(ogg)} | {s.Seconds:0.0} s | {Loudness.Integrated(s):0.0} LUFS | {s.PeakDb():0.0} dBFS |");
    }

    static int Measure(string texts, string clips)
    {
        var work = Directory.CreateTempSubdirectory("voice-measure-").FullName;
        try
        {
            Console.WriteLine("| Clip | Length | Loudness | Peak |");
            Console.WriteLine("|---|---|---|---|");
            foreach (var spot in Spot.All(texts))
                foreach (var voice in Spot.Voices)
                {
                    string ogg = Path.Combine(clips, spot.ClipName(voice.Locale));
                    Console.WriteLine(File.Exists(ogg) ? Describe(ogg, work) : $"| {Path.GetFileName(ogg)} | missing |");
                }
            return 0;
        }
        finally { Directory.Delete(work, recursive: true); }
    }

    static int Check(string texts, string clips)
    {
        var stale = Stale(texts, clips);
        foreach (var s in stale) Console.WriteLine(s);
        return stale.Count == 0 ? 0 : 1;
    }

    /// <summary>Every spoken clip that is missing or was spoken from other words or by another voice, with the reason.</summary>
    public static List<string> Stale(string texts, string clips)
    {
        var list = new List<string>();
        foreach (var spot in Spot.All(texts))
            foreach (var voice in Spot.Voices)
            {
                string ogg = Path.Combine(clips, spot.ClipName(voice.Locale)), stamp = Path.ChangeExtension(ogg, ".stamp");
                if (!File.Exists(ogg)) { list.Add($"{spot.Name} {voice.Locale}: no clip {Path.GetFileName(ogg)}"); continue; }
                if (!File.Exists(stamp)) { list.Add($"{spot.Name} {voice.Locale}: no {Path.GetFileName(stamp)}"); continue; }
                if (Stamp.Recorded(File.ReadAllText(stamp)) != Stamp.Of(spot.Texts[voice.Locale], voice))
                    list.Add($"{spot.Name} {voice.Locale}: the words or the voice changed since {Path.GetFileName(ogg)} was spoken (run tools/Voice render)");
            }
        return list;
    }

    static void Run(string tool, string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {tool}");
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed ({p.ExitCode}): {err.Result.Trim()}");
    }
}
