/*
 * Turns recipe text into a Recipe, or into a list of errors tied to lines. Parse strips comments,
 * splits each line into words and hands them as a LineReader to ReadHeader until the first 'voice'
 * line, and to ReadVoice after it. Those methods consume words from left to right and throw
 * RecipeFormatException at the first bad one; Parse catches it per line and carries on with the
 * next. The recipe is returned only when no error was collected, so a caller never sees a
 * half-valid one.
 */
using System.Globalization;

namespace Synth;

/// <summary>One problem in a recipe, named by file and line (line 0: the file as a whole).</summary>
public sealed record RecipeError(string File, int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"{File}:{Line}: {Message}" : $"{File}: {Message}";
}

/// <summary>Reads the line-based recipe text. Collects every bad line instead of stopping at the first.</summary>
public static class RecipeParser
{
    /// <summary>
    /// Limits a single time value such as 'at' or 'dur'. Their sum can be larger, so Renderer
    /// checks the resulting length itself.
    /// </summary>
    const double MaxSeconds = 30;
    static double Nyquist => Renderer.SampleRate / 2.0;

    public static (Recipe? Recipe, List<RecipeError> Errors) Parse(string text, string file)
    {
        // No header key sets the name; it comes from the file name alone.
        var recipe = new Recipe { Name = Path.GetFileNameWithoutExtension(file) };
        var errors = new List<RecipeError>();
        Voice? voice = null;
        string[] lines = text.Replace("\r\n", "\n").Split('\n');

        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n];
            int hash = line.IndexOf('#');
            // A '#' cuts the line wherever it stands, so a voice name cannot contain one.
            if (hash >= 0) line = line[..hash];
            // A null separator splits on any white space, so tabs and indentation make no
            // difference.
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;

            var reader = new LineReader(words);
            try
            {
                if (words[0] == "voice")
                {
                    // A voice is known to be complete only when the next one starts or the text
                    // ends, hence this call and the one after the loop.
                    if (voice != null) Finish(voice, errors, file);
                    // Count is still 0 for the first voice, so an unnamed one becomes "voice 1".
                    // The name takes all remaining words, which is why this branch skips the check
                    // for leftovers.
                    voice = new Voice { Line = n + 1, Name = words.Length > 1 ? string.Join(' ', words[1..]) : $"voice {recipe.Voices.Count + 1}" };
                    recipe.Voices.Add(voice);
                    continue;
                }
                if (voice == null) ReadHeader(recipe, reader);
                else ReadVoice(voice, reader);
                // Rejects leftover words: "at 1 2" stores 1, then fails on '2'. The stored value
                // does no harm, because any error discards the recipe.
                reader.End();
            }
            catch (RecipeFormatException e)
            {
                errors.Add(new RecipeError(file, n + 1, e.Message));
            }
        }
        if (voice != null) Finish(voice, errors, file);
        if (recipe.Voices.Count == 0) errors.Add(new RecipeError(file, 0, "no voice: a recipe needs at least one 'voice' block"));
        return (errors.Count == 0 ? recipe : null, errors);
    }

    public static (Recipe? Recipe, List<RecipeError> Errors) ParseFile(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            return Parse(File.ReadAllText(path), name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, [new RecipeError(name, 0, $"cannot read: {e.Message}")]);
        }
    }

    static void Finish(Voice v, List<RecipeError> errors, string file)
    {
        // The other voice settings have defaults; only the duration must be given. The error
        // points at the 'voice' line because there is no 'dur' line to name.
        if (v.Duration == null) errors.Add(new RecipeError(file, v.Line, $"voice '{v.Name}' has no 'dur'"));
    }

    static void ReadHeader(Recipe r, LineReader w)
    {
        // 'gain' and 'filter' here act on the whole mix, while the same words after a 'voice' line
        // act on that voice. A repeated key overwrites the earlier value, except 'filter', which
        // adds another stage.
        switch (w.Key)
        {
            case "length": r.Length = w.Number(0.001, MaxSeconds); break;
            case "seed": r.Seed = w.Integer(); break;
            case "gain": r.GainDb = w.Number(-120, 40); break;
            case "normalize": r.NormalizeDb = w.Number(-60, 0); break;
            case "fade": r.FadeIn = w.Number(0, MaxSeconds); r.FadeOut = w.Number(0, MaxSeconds); break;
            case "filter": r.Filters.Add(ReadFilter(w)); break;
            // Voice keys used too early get a hint instead of "unknown key". 'gain' and 'filter'
            // are absent from the list because they are valid in both places.
            case "wave" or "dur" or "at" or "pitch" or "env" or "vibrato" or "tremolo" or "fm" or "repeat" or "vary":
                throw new RecipeFormatException($"'{w.Key}' belongs inside a voice; start one with 'voice'");
            default: throw new RecipeFormatException($"unknown key '{w.Key}'");
        }
    }

    static void ReadVoice(Voice v, LineReader w)
    {
        switch (w.Key)
        {
            case "wave":
                string name = w.Word("a waveform");
                v.Wave = name switch
                {
                    "sine" => Wave.Sine, "square" => Wave.Square, "saw" => Wave.Saw,
                    "triangle" => Wave.Triangle, "noise" => Wave.Noise,
                    _ => throw new RecipeFormatException($"unknown waveform '{name}' (sine, square, saw, triangle, noise)"),
                };
                // Only a square reads a second value; "wave saw 0.3" leaves the number unread and
                // End rejects it.
                if (v.Wave == Wave.Square && w.HasMore) v.Duty = w.Number(0.01, 0.99);
                break;
            case "at": v.At = w.Number(0, MaxSeconds); break;
            case "dur": v.Duration = w.Number(0.001, MaxSeconds); break;
            // The lower limit must stay above 0, because an exponential glide divides by its
            // points.
            case "pitch": v.Pitch = ReadContour(w, 1, Nyquist); break;
            case "vibrato": v.VibratoRate = w.Number(0, 100); v.VibratoDepth = w.Number(0, 24); break;
            case "tremolo": v.TremoloRate = w.Number(0, 200); v.TremoloDepth = w.Number(0, 1); break;
            // An index may be 0, where the ratio of an exponential glide would divide by zero, so
            // this contour is linear.
            case "fm": v.FmRatio = w.Number(0.01, 32); v.FmIndex = ReadContour(w, 0, 50, linear: true); break;
            case "env":
                string kind = w.Word("an envelope kind");
                // Arguments are evaluated from left to right, so the words of 'adsr' are read as
                // attack, decay, sustain, release. For 'decay' the attack is optional and defaults
                // to 2 ms.
                v.Envelope = kind switch
                {
                    "adsr" => new Adsr(w.Number(0, MaxSeconds), w.Number(0, MaxSeconds), w.Number(0, 1), w.Number(0, MaxSeconds)),
                    "decay" => new Decay(w.Number(0.001, MaxSeconds), w.HasMore ? w.Number(0, MaxSeconds) : 0.002),
                    "flat" => new Flat(),
                    _ => throw new RecipeFormatException($"unknown envelope '{kind}' (adsr, decay, flat)"),
                };
                break;
            case "filter": v.Filters.Add(ReadFilter(w)); break;
            case "gain": v.GainDb = w.Number(-120, 40); break;
            case "repeat":
                // The count includes the first playing: "repeat 3 0.5" starts at 0, 0.5 and 1 s
                // after 'at'.
                v.RepeatCount = w.Integer(1, 1000);
                v.RepeatEvery = w.Number(0, MaxSeconds);
                while (w.HasMore)
                {
                    string opt = w.Word("'pitch' or 'gain'");
                    if (opt == "pitch") v.RepeatPitchStep = w.Number(-48, 48);
                    else if (opt == "gain") v.RepeatGainStep = w.Number(-60, 60);
                    else throw new RecipeFormatException($"unknown repeat option '{opt}' (pitch, gain)");
                }
                break;
            case "vary":
                // Without this check a bare 'vary' would skip the loop and be accepted without any
                // effect.
                if (!w.HasMore) throw new RecipeFormatException("'vary' needs at least one of pitch, gain, time");
                while (w.HasMore)
                {
                    string opt = w.Word("'pitch', 'gain' or 'time'");
                    if (opt == "pitch") v.VaryPitch = w.Number(0, 24);
                    else if (opt == "gain") v.VaryGain = w.Number(0, 40);
                    else if (opt == "time") v.VaryTime = w.Number(0, 1);
                    else throw new RecipeFormatException($"unknown vary option '{opt}' (pitch, gain, time)");
                }
                break;
            case "length" or "seed" or "normalize" or "fade":
                throw new RecipeFormatException($"'{w.Key}' belongs before the first voice");
            default: throw new RecipeFormatException($"unknown key '{w.Key}' in voice '{v.Name}'");
        }
    }

    // NUM [-> NUM]... [in SECONDS]
    static Contour ReadContour(LineReader w, double min, double max, bool linear = false)
    {
        // "440 -> 880 in 0.5" gives two points and a span of 0.5 s. The arrow must be a word of
        // its own: "440->880" is read as one word and fails as a number.
        var points = new List<double> { w.Number(min, max) };
        while (w.Peek() == "->")
        {
            w.Word("'->'");
            points.Add(w.Number(min, max));
        }
        // Stays null without 'in', and the glide then takes the whole voice or sound.
        double? span = null;
        if (w.Peek() == "in")
        {
            w.Word("'in'");
            span = w.Number(0, MaxSeconds);
        }
        return new Contour([.. points], span, linear);
    }

    // filter lowpass|highpass|bandpass HZ [-> HZ]... [in S] [q Q]
    static FilterSpec ReadFilter(LineReader w)
    {
        string name = w.Word("a filter kind");
        var kind = name switch
        {
            "lowpass" => FilterKind.LowPass, "highpass" => FilterKind.HighPass, "bandpass" => FilterKind.BandPass,
            _ => throw new RecipeFormatException($"unknown filter '{name}' (lowpass, highpass, bandpass)"),
        };
        // With a rate of 22050 the upper limit is 10473.75 Hz, just under Nyquist.
        var cutoff = ReadContour(w, 10, Nyquist * 0.95);
        double q = kind == FilterKind.BandPass ? 1 : 0.707;
        // 'q' is looked for after the contour, so an 'in' that follows it is left over and
        // rejected by End.
        if (w.Peek() == "q")
        {
            w.Word("'q'");
            q = w.Number(0.1, 50);
        }
        return new FilterSpec(kind, cutoff, q);
    }

    /// <summary>
    /// Must not leave Parse, whose catch turns it into a RecipeError with the file and line.
    /// </summary>
    sealed class RecipeFormatException(string message) : Exception(message);

    sealed class LineReader(string[] words)
    {
        /// <summary>
        /// Word 0 is the key, so reading starts at 1. Parse skips empty lines, which guarantees
        /// that a key exists.
        /// </summary>
        int pos = 1;
        public string Key => words[0];
        public bool HasMore => pos < words.Length;
        public string? Peek() => HasMore ? words[pos] : null;

        public string Word(string what)
        {
            if (!HasMore) throw new RecipeFormatException($"'{Key}' needs {what}");
            return words[pos++];
        }

        public double Number(double min, double max)
        {
            string word = Word("a number");
            // The invariant culture reads "0.5" alike on every machine. The finite check must come
            // before the range test, since NaN compares false with both limits and would slip
            // through.
            if (!double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value))
                throw new RecipeFormatException($"'{Key}': '{word}' is not a number");
            if (value < min || value > max)
                throw new RecipeFormatException($"'{Key}': {word} is out of range ({Fmt(min)} to {Fmt(max)})");
            return value;
        }

        /// <summary>
        /// The default limits admit any int, so a seed may be negative.
        /// </summary>
        public int Integer(int min = int.MinValue, int max = int.MaxValue)
        {
            string word = Word("a whole number");
            if (!int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                throw new RecipeFormatException($"'{Key}': '{word}' is not a whole number");
            if (value < min || value > max)
                throw new RecipeFormatException($"'{Key}': {word} is out of range ({min} to {max})");
            return value;
        }

        public void End()
        {
            if (HasMore) throw new RecipeFormatException($"'{Key}': unexpected '{words[pos]}'");
        }

        static string Fmt(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
