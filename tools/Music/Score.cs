/*
 * Turns the text of a score into timed, playable notes in two stages. Parse sends each line
 * through ParseLine, which fills in the Score and its tracks, gathers phrases and queues the note
 * lines. Write then walks the queue, advancing each track's Cursor and filling its Written list,
 * and calls itself for phrases. Perform comes last and turns Written into Notes, because it needs
 * the final metre, swing, pulse and length. Inner methods report faults as FormatException, and
 * their callers add the file and line to make a ScoreException.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Music;

/// <summary>One note as the MIDI file will hold it: start and length in ticks, key, velocity.</summary>
public readonly record struct Note(int Start, int Length, int Key, int Velocity);

/// <summary>
/// A note as written, before it is played: where it stands on the grid and what its marks ask of the player. A
/// crescendo sets its loudness afterwards, once the dynamic that ends the crescendo is known.
/// </summary>
sealed class WrittenNote(int start, int length, int key, int loudness)
{
    public int Start { get; } = start;
    /// <summary>
    /// The ticks that sound, after gate, staccato or tenuto, not the room the note takes on the
    /// grid. The track's Cursor moves by the full duration instead.
    /// </summary>
    public int Length { get; } = length;
    public int Key { get; } = key;
    /// <summary>The dynamic it is played at, before accents and the bar's pulse.</summary>
    public int Loudness { get; set; } = loudness;
    /// <summary>Velocity added by its own marks (accents, v+8).</summary>
    public int Lift { get; init; }
    /// <summary>A velocity the note asks for outright (v90), or 0.</summary>
    public int Fixed { get; init; }
    /// <summary>Ticks early (negative) or late that its marks ask for, a rolled chord's spread included.</summary>
    public int Shift { get; init; }
}

/// <summary>An instrument of a score and the notes written for it.</summary>
public sealed class Track
{
    public required string Name { get; init; }
    public int Program { get; set; }
    /// <summary>
    /// Stays -1 when the score gives no channel. Drums get 9, and a channel option replaces either
    /// value.
    /// </summary>
    public int Channel { get; set; } = -1;
    public int Volume { get; set; } = 100;
    /// <summary>
    /// Held as 0 to 127 with 64 in the centre, while a score writes it as -64 to 63.
    /// </summary>
    public int Pan { get; set; } = 64;
    public int Reverb { get; set; } = 40;
    public int Chorus { get; set; }
    /// <summary>How much of each written length sounds (1 = legato).</summary>
    public double Gate { get; set; } = 0.92;
    public bool Drums { get; init; }
    /// <summary>
    /// Empty until the end of Parse, when Perform fills it in order of start, then key.
    /// </summary>
    public List<Note> Notes { get; } = new();
    /// <summary>Where the next written note starts, ticks.</summary>
    public int Cursor { get; set; }
    /// <summary>
    /// The dynamic in force. It is copied into each note as that is written, so a change touches
    /// later notes only, and it carries on from line to line and out of a phrase.
    /// </summary>
    public int Velocity { get; set; } = 80;
    /// <summary>Ticks the player sits behind the beat (negative: ahead of it), on every note.</summary>
    public int Lean { get; set; }
    /// <summary>How unevenly the player places notes: up to this many ticks either way, the same on every render.</summary>
    public int Loose { get; set; }
    /// <summary>How much the player's touch varies: up to this much velocity either way, the same on every render.</summary>
    public int Wobble { get; set; } = 4;
    /// <summary>
    /// Holds grid positions before swing or shifts, in the order written. Perform reads the list
    /// and leaves it as it is.
    /// </summary>
    internal List<WrittenNote> Written { get; } = new();
    // An open crescendo or diminuendo: where it began, at what loudness, on which line, and the notes under it.
    internal (int Tick, int From, bool Louder, int Line, List<WrittenNote> Notes)? Hairpin { get; set; }
}

/// <summary>A parsed score: tempo, metre, whether it loops, its tracks.</summary>
public sealed class Score
{
    /// <summary>
    /// Divides evenly by all the lengths the format allows: a /32 is 60 ticks, dotted 90, as a
    /// triplet 40.
    /// </summary>
    public const int TicksPerQuarter = 480;

    public string Title { get; set; } = "";
    public double Tempo { get; set; } = 100;
    public int BeatsPerBar { get; set; } = 4;
    public int BeatUnit { get; set; } = 4;
    public bool Loop { get; set; }
    /// <summary>Seconds rendered after the last bar: a song fades over them, a loop folds them onto its start.</summary>
    public double Tail { get; set; } = 3;
    public List<Track> Tracks { get; } = new();
    /// <summary>Where an off-beat falls within its pair (0.5 straight, 2/3 a triplet feel); <see cref="SwingUnit"/> the pair's half, ticks.</summary>
    public double Swing { get; set; } = 0.5;
    public int SwingUnit { get; set; } = TicksPerQuarter / 2;
    /// <summary>Velocity added to a note on each beat of the bar, and to one off the beats.</summary>
    public int[] Pulse { get; set; } = [];
    /// <summary>
    /// Has an effect only when Pulse holds values.
    /// </summary>
    public int OffBeat { get; set; }
    /// <summary>
    /// Kept because the pulse is checked against the metre only after the last line, when its own
    /// line number would be lost.
    /// </summary>
    internal int PulseLine { get; set; }

    /// <summary>
    /// Multiplies before dividing, so it stays exact for units of 2, 4 and 8: 3/4 and 6/8 both give
    /// 1440.
    /// </summary>
    public int TicksPerBar => BeatsPerBar * TicksPerQuarter * 4 / BeatUnit;
    /// <summary>
    /// The furthest cursor, so closing rests count, while a note pushed late by its marks does not
    /// lengthen the score.
    /// </summary>
    public int LengthTicks => Tracks.Count == 0 ? 0 : Tracks.Max(t => t.Cursor);
    /// <summary>
    /// Tempo counts quarter notes whatever the beat unit is: at 100, a tick lasts 60 / 100 / 480 =
    /// 0.00125 s.
    /// </summary>
    public double SecondsPerTick => 60.0 / Tempo / TicksPerQuarter;
    public double LengthSeconds => LengthTicks * SecondsPerTick;
}

/// <summary>A fault in a score, with the line it is on (counted from 1).</summary>
public sealed class ScoreException(string file, int line, string message) : Exception($"{file} (line {line}): {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Reads the text score format (content/audio/music/README.md): header lines, instruments, phrases and the lines
/// that write notes into an instrument's timeline.
/// </summary>
public static partial class ScoreParser
{
    /// <summary>
    /// These names give fixed keys that are not transposed, and Key looks here before it tries to
    /// read a note name.
    /// </summary>
    static readonly Dictionary<string, int> DrumKeys = new()
    {
        ["kick"] = 36, ["rim"] = 37, ["snare"] = 38, ["clap"] = 39, ["hat"] = 42, ["ptom"] = 44, ["ohat"] = 46,
        ["tom"] = 45, ["mtom"] = 47, ["htom"] = 50, ["crash"] = 49, ["ride"] = 51, ["bell"] = 53, ["tamb"] = 54,
        ["cabasa"] = 69, ["shaker"] = 70, ["tri"] = 81, ["wood"] = 76, ["lwood"] = 77,
    };

    static readonly Dictionary<string, int> Dynamics = new()
    {
        ["ppp"] = 24, ["pp"] = 36, ["p"] = 50, ["mp"] = 64, ["mf"] = 78, ["f"] = 94, ["ff"] = 108, ["fff"] = 120,
    };

    /// <summary>
    /// The first letter is the note, so "b4" is a B and "bb3" a B flat. The octave is one digit,
    /// perhaps with a minus.
    /// </summary>
    [GeneratedRegex(@"^([a-g])(#|b)?(-?\d)$")]
    private static partial Regex NoteName();
    /// <summary>
    /// "Verse-5*2" gives the name Verse, the shift -5 and the count 2. The capital letter first is
    /// what tells a phrase from notes, drums and rests, which start in lower case.
    /// </summary>
    [GeneratedRegex(@"^([A-Z][A-Za-z0-9_]*)((?:[+-]\d+)?)(?:\*(\d+))?$")]
    private static partial Regex PhraseUse();
    // A note, drum or rest: the shortest name that leaves a length and marks behind it.
    [GeneratedRegex(@"^([a-z][a-z0-9#-]*?)(?=/|[>'_~@]|v[+-]?\d|$)")]
    private static partial Regex Sound();
    /// <summary>
    /// Both halves may be missing, so an empty text matches: that is a plain note which keeps the
    /// last length. "/8.&gt;@-10" gives "8." and "&gt;@-10".
    /// </summary>
    [GeneratedRegex(@"^(?:/(\d+[.t]?))?((?:[>'_]|v[+-]?\d+|@[+-]?\d+|~-?\d+)*)$")]
    private static partial Regex Marks();

    /// <summary>
    /// Each token keeps the line it was written on, so a fault in a phrase is reported there and
    /// not where the phrase is used.
    /// </summary>
    sealed record Phrase(List<(string Token, int Line)> Tokens);

    public static Score Parse(string text, string file = "score")
    {
        var score = new Score();
        var phrases = new Dictionary<string, Phrase>();
        // Kept in text order, since several lines for one instrument follow on from each other at
        // its cursor.
        var pending = new List<(Track, string, int)>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            // In "c#4/8 # low" the '#' at index 1 follows a letter and is passed over; the one at
            // index 6 follows a space, so the text is cut there.
            int hash = line.IndexOf('#');
            // '#' is also a sharp: a comment starts at a '#' that begins a word.
            while (hash > 0 && !char.IsWhiteSpace(line[hash - 1])) hash = line.IndexOf('#', hash + 1);
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            // ParseLine's own faults carry no line number, so it is added here. The first fault
            // ends the parse, and no half-read score is returned.
            try { ParseLine(score, phrases, pending, line, lineNo); }
            catch (ScoreExceptionAt e) { throw new ScoreException(file, e.Line, e.Message); }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            { throw new ScoreException(file, lineNo, e.Message); }
        }
        void Fail(int line, string message) => throw new ScoreException(file, line, message);

        // Notes are written once every phrase is known, so a phrase may be defined below its first use.
        foreach (var (track, body, lineNo) in pending)
        {
            // Tokens runs outside Write's own handling, so an unclosed chord in an instrument's
            // line is caught here.
            try { Write(score, track, Tokens(body, lineNo), phrases, 0, 0, file); }
            catch (ScoreExceptionAt e) { throw new ScoreException(file, e.Line, e.Message); }
        }

        // The notes under a hairpin get their loudness only from the dynamic that closes it, so
        // one left open would play flat.
        foreach (var t in score.Tracks)
            if (t.Hairpin is { } h) Fail(h.Line, $"the {(h.Louder ? "crescendo" : "diminuendo")} on '{t.Name}' never reaches a dynamic (end it with one, like !f)");
        // Waits until here because a meter line may come after the pulse. Perform picks a value by
        // beat number, so too few would run past the end of the array.
        if (score.Pulse.Length > 0 && score.Pulse.Length != score.BeatsPerBar)
            Fail(score.PulseLine, $"pulse gives {score.Pulse.Length} beats, the bar has {score.BeatsPerBar}");
        if (score.Tracks.Count == 0) Fail(lines.Length, "the score has no instrument");
        if (score.LengthTicks == 0) Fail(lines.Length, "the score has no notes");
        if (score.Loop)
            foreach (var t in score.Tracks)
                if (t.Cursor != score.LengthTicks)
                    Fail(lines.Length, $"a loop needs every instrument to end together: '{t.Name}' ends at bar {Bar(score, t.Cursor)}, the score at bar {Bar(score, score.LengthTicks)}");
        foreach (var t in score.Tracks) Perform(score, t);
        return score;
    }

    /// <summary>
    /// Counts bars from 1, with a fraction for the place inside: in 4/4, tick 2400 is 2400 / 1920 +
    /// 1 = 2.25, one beat into bar 2.
    /// </summary>
    static string Bar(Score s, int ticks) => (ticks / (double)s.TicksPerBar + 1).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// The first word decides: a known header word is handled in the switch, and other lines must
    /// be notes for an instrument. A repeated title, tempo or meter replaces the earlier one, a
    /// repeated phrase is added to, and a repeated instrument is refused.
    /// </summary>
    static void ParseLine(Score score, Dictionary<string, Phrase> phrases, List<(Track, string, int)> pending, string line, int lineNo)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string head = words[0];
        switch (head)
        {
            // Cuts the line after the five letters of the word instead of using the split words,
            // so spacing inside the title survives.
            case "title": score.Title = line[5..].Trim(); return;
            case "tempo": score.Tempo = Positive(words, 1, "tempo"); return;
            case "tail": score.Tail = double.Parse(Arg(words, 1, "tail"), CultureInfo.InvariantCulture); return;
            case "loop": score.Loop = true; return;
            case "swing":
                score.Swing = double.Parse(Arg(words, 1, "swing"), CultureInfo.InvariantCulture);
                if (score.Swing is < 0.5 or > 0.75) throw new FormatException("swing is 0.5 (straight) to 0.75 (dotted), 0.67 a triplet feel");
                if (words.Length > 2)
                    score.SwingUnit = words[2] switch
                    {
                        "8" => Score.TicksPerQuarter / 2,
                        "16" => Score.TicksPerQuarter / 4,
                        _ => throw new FormatException("swing is on eighths (8) or sixteenths (16)"),
                    };
                return;
            case "pulse":
                var beats = new List<int>();
                foreach (var w in words.Skip(1))
                {
                    if (w.StartsWith("off=")) score.OffBeat = int.Parse(w[4..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                    else beats.Add(int.Parse(w, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
                }
                // Needs at least one beat value, so off=N by itself is refused. OffBeat is held to
                // the same range as the beats.
                if (beats.Count == 0 || beats.Concat([score.OffBeat]).Any(v => v is < -40 or > 40))
                    throw new FormatException("pulse is a velocity for each beat, -40 to 40, and maybe off=N for the notes between");
                score.Pulse = [.. beats];
                score.PulseLine = lineNo;
                return;
            case "meter":
                var m = Arg(words, 1, "meter").Split('/');
                if (m.Length != 2) throw new FormatException("meter is written like 3/4");
                score.BeatsPerBar = int.Parse(m[0], CultureInfo.InvariantCulture);
                score.BeatUnit = int.Parse(m[1], CultureInfo.InvariantCulture);
                // With these units a beat is a whole number of ticks: 960, 480 or 240.
                if (score.BeatsPerBar < 1 || score.BeatUnit is not (2 or 4 or 8)) throw new FormatException("meter must be N/2, N/4 or N/8");
                return;
            case "instrument" or "drums":
                var name = Arg(words, 1, head);
                // Names must be unique because note lines find their track by name. The name also
                // seeds the player's unevenness in Perform, so renaming an instrument changes how
                // it plays.
                if (score.Tracks.Any(t => t.Name == name)) throw new FormatException($"instrument '{name}' is defined twice");
                var track = new Track { Name = name, Drums = head == "drums" };
                // Set before the options are read, so channel=N on a drums line still wins.
                // Counted from 0, 9 is the General MIDI percussion channel.
                if (track.Drums) track.Channel = 9;
                foreach (var w in words.Skip(2)) Option(track, w);
                score.Tracks.Add(track);
                return;
            case "phrase":
                int colon = line.IndexOf(':');
                if (colon < 0) throw new FormatException("a phrase is written 'phrase Name: notes'");
                // The first word is exactly "phrase", so the colon cannot come before index 6.
                var pname = line[6..colon].Trim();
                if (!PhraseUse().IsMatch(pname) || pname.Contains('*')) throw new FormatException($"'{pname}' is not a phrase name (a capital letter first)");
                // A name seen before gets the new tokens added at its end, so a long phrase can
                // run over several lines.
                if (!phrases.TryGetValue(pname, out var phrase)) phrases[pname] = phrase = new Phrase(new());
                phrase.Tokens.AddRange(Tokens(line[(colon + 1)..], lineNo));
                return;
        }
        // A colon at index 0 names no instrument and falls through to the error below.
        int c = line.IndexOf(':');
        if (c > 0)
        {
            var tname = line[..c].Trim();
            var target = score.Tracks.FirstOrDefault(t => t.Name == tname)
                ?? throw new FormatException($"no instrument '{tname}' (instruments are defined before their notes)");
            // The text is stored uncut, since the phrases it names may not have been read yet.
            pending.Add((target, line[(c + 1)..], lineNo));
            return;
        }
        throw new FormatException($"'{head}' is not a header, an instrument, a phrase or an instrument's line");
    }

    static string Arg(string[] words, int i, string what) =>
        i < words.Length ? words[i] : throw new FormatException($"'{what}' needs a value");

    static double Positive(string[] words, int i, string what)
    {
        double v = double.Parse(Arg(words, i, what), CultureInfo.InvariantCulture);
        // Testing v > 0 also turns away NaN, which double.Parse accepts.
        return v > 0 ? v : throw new FormatException($"{what} must be above 0");
    }

    static void Option(Track t, string word)
    {
        var kv = word.Split('=');
        if (kv.Length != 2) throw new FormatException($"instrument option '{word}' is written name=value");
        double v = double.Parse(kv[1], CultureInfo.InvariantCulture);
        // The range is tested before the fraction is dropped: 99.9 becomes 99, but 127.5 is
        // refused.
        int Midi() => v is >= 0 and <= 127 ? (int)v : throw new FormatException($"{kv[0]} must be 0 to 127");
        switch (kv[0])
        {
            case "program": t.Program = Midi(); break;
            case "volume": t.Volume = Midi(); break;
            // Moves the written range onto MIDI's: -64 becomes 0, 0 becomes 64 and 63 becomes 127.
            case "pan": t.Pan = v is >= -64 and <= 63 ? (int)v + 64 : throw new FormatException("pan must be -64 (left) to 63 (right)"); break;
            case "reverb": t.Reverb = Midi(); break;
            case "chorus": t.Chorus = Midi(); break;
            case "lean": t.Lean = v is >= -120 and <= 120 ? (int)v : throw new FormatException("lean must be -120 to 120 ticks"); break;
            case "loose": t.Loose = v is >= 0 and <= 60 ? (int)v : throw new FormatException("loose must be 0 to 60 ticks"); break;
            case "wobble": t.Wobble = v is >= 0 and <= 20 ? (int)v : throw new FormatException("wobble must be 0 to 20"); break;
            case "gate": t.Gate = v is > 0 and <= 1 ? v : throw new FormatException("gate must be above 0 and at most 1"); break;
            case "channel": t.Channel = v is >= 0 and <= 15 ? (int)v : throw new FormatException("channel must be 0 to 15"); break;
            default: throw new FormatException($"unknown instrument option '{kv[0]}'");
        }
    }

    // Splits a line into words, keeping a bracketed chord and its duration as one word.
    static List<(string, int)> Tokens(string body, int line)
    {
        var list = new List<(string, int)>();
        int i = 0;
        while (i < body.Length)
        {
            if (char.IsWhiteSpace(body[i])) { i++; continue; }
            int start = i;
            if (body[i] == '[')
            {
                // Jumping to the bracket's end steps over the spaces in the chord, and the loop
                // below adds what is joined to it, so "[c4 e4 g4]/2>" is one word. Only a '[' that
                // begins a word is treated so.
                int close = body.IndexOf(']', i);
                if (close < 0) throw new ScoreExceptionAt(line, "a chord '[' is not closed");
                i = close + 1;
            }
            while (i < body.Length && !char.IsWhiteSpace(body[i])) i++;
            list.Add((body[start..i], line));
        }
        return list;
    }

    /// <summary>
    /// Carries its own line for code that does not know the file name. It is also a
    /// FormatException, so a catch for it must stand before the general one or its line would be
    /// lost.
    /// </summary>
    sealed class ScoreExceptionAt(int line, string message) : FormatException(message) { public int Line { get; } = line; }

    /// <summary>
    /// Position, dynamic and hairpin live on the track and so flow in and out of phrases. The
    /// running note length is local: a phrase starts afresh and cannot change the length in force
    /// around it.
    /// </summary>
    static void Write(Score score, Track track, List<(string Token, int Line)> tokens, Dictionary<string, Phrase> phrases,
        int transpose, int depth, string file)
    {
        // A phrase that uses itself would otherwise recurse until the stack ran out. An
        // instrument's line is depth 0, so phrases may nest 16 deep.
        if (depth > 16) throw new ScoreException(file, tokens.Count > 0 ? tokens[0].Line : 0, "phrases use each other too deeply (a phrase that uses itself?)");
        // A line or phrase whose first note has no length starts with quarters.
        int duration = Score.TicksPerQuarter;
        foreach (var (token, line) in tokens)
        {
            // The returned length feeds the next token. A ScoreException from a nested phrase
            // already names its place and passes through unchanged; other faults get this token
            // and line.
            try { duration = WriteToken(score, track, token, line, phrases, transpose, depth, duration, file); }
            catch (ScoreException) { throw; }
            catch (ScoreExceptionAt e) { throw new ScoreException(file, e.Line, e.Message); }
            catch (Exception e) when (e is FormatException or OverflowException)
            { throw new ScoreException(file, line, $"'{token}': {e.Message}"); }
        }
    }

    /// <summary>
    /// Returns the length that the next token inherits: after "c4/8", a bare "d4" is also an
    /// eighth. Bar lines, dynamics and phrases hand back the length they were given.
    /// </summary>
    static int WriteToken(Score score, Track track, string token, int line, Dictionary<string, Phrase> phrases,
        int transpose, int depth, int duration, string file)
    {
        if (token == "|")
        {
            // A bar line writes nothing. It only checks that the lengths so far fill whole bars,
            // so a miscounted bar is found where it happens.
            if (track.Cursor % score.TicksPerBar != 0)
                throw new FormatException($"bar line in the middle of a bar ({track.Name} is at bar {Bar(score, track.Cursor)})");
            return duration;
        }
        if (token[0] == '!')
        {
            var d = token[1..];
            if (d is "<" or ">")
            {
                if (track.Hairpin != null) throw new FormatException("a crescendo or diminuendo is already open: end it with a dynamic first");
                // Remembers the place and loudness at the start, which EndHairpin needs to draw
                // the line from.
                track.Hairpin = (track.Cursor, track.Velocity, d == "<", line, new List<WrittenNote>());
                return duration;
            }
            // The empty branches have nothing left to do, because the tests themselves put the
            // value in vel.
            if (Dynamics.TryGetValue(d, out var vel)) { }
            else if (d.StartsWith("v=") && int.TryParse(d[2..], out vel) && vel is >= 1 and <= 127) { }
            else throw new FormatException("dynamics are !ppp to !fff or !v=1..127, !< and !> a crescendo and a diminuendo up to the next");
            if (track.Hairpin is { } h) EndHairpin(track, h, vel);
            track.Velocity = vel;
            return duration;
        }
        var use = PhraseUse().Match(token);
        if (use.Success)
        {
            if (!phrases.TryGetValue(use.Groups[1].Value, out var phrase)) throw new FormatException("no such phrase");
            // The shift group always matches but may be empty, so its length is tested; the count
            // group may take no part at all, so its success is.
            int shift = use.Groups[2].Length > 0 ? int.Parse(use.Groups[2].Value, CultureInfo.InvariantCulture) : 0;
            int times = use.Groups[3].Success ? int.Parse(use.Groups[3].Value, CultureInfo.InvariantCulture) : 1;
            if (times < 1) throw new FormatException("a phrase is repeated at least once");
            // Shifts add up through nesting: a phrase used at +12 inside one used at -5 sounds 7
            // higher. Each round starts where the last one left the cursor.
            for (int k = 0; k < times; k++) Write(score, track, phrase.Tokens, phrases, transpose + shift, depth + 1, file);
            return duration;
        }

        string pitchPart, rest;
        if (token[0] == '[')
        {
            // Tokens has already made sure that a word starting with '[' has its ']'.
            int close = token.IndexOf(']');
            pitchPart = token[..(close + 1)];
            rest = token[(close + 1)..];
        }
        else
        {
            // Takes the shortest name with a length or mark after it: "snare/8>" splits into
            // "snare" and "/8>", and "c4v90" into "c4" and "v90".
            var m = Sound().Match(token);
            if (!m.Success) throw new FormatException("a note is written like c4/4, with its marks after it (c4/8>@-10)");
            pitchPart = m.Groups[1].Value;
            rest = token[pitchPart.Length..];
        }
        var written = Marks().Match(rest);
        if (!written.Success) throw new FormatException($"'{rest}' is not a length (/4, /8.) followed by marks (> ' _ v+8 v90 @-10 ~20)");
        if (written.Groups[1].Success) duration = Duration(written.Groups[1].Value);
        var marks = new NoteMarks(written.Groups[2].Value);
        var keys = new List<int>();
        if (pitchPart == "r") { }
        else if (pitchPart.StartsWith('['))
        {
            if (!pitchPart.EndsWith(']')) throw new FormatException("a chord is written [c4 e4 g4]/2");
            foreach (var n in pitchPart[1..^1].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                keys.Add(Key(n, track, transpose));
            if (keys.Count == 0) throw new FormatException("an empty chord");
        }
        else keys.Add(Key(pitchPart, track, transpose));

        // A rest leaves keys empty, so it writes no note and only moves the cursor; marks would
        // have nothing to act on.
        if (pitchPart == "r" && marks.Any) throw new FormatException("a rest takes no marks");
        if (marks.Roll != 0 && keys.Count < 2) throw new FormatException("only a chord is rolled (~N)");
        // Tenuto wins if both marks are given and ignores the track's gate. At the default gate a
        // quarter sounds for 442 ticks, staccato 221, tenuto 480.
        double gate = marks.Tenuto ? 1 : marks.Staccato ? track.Gate * 0.5 : track.Gate;
        int sounding = Math.Max(1, (int)Math.Round(duration * gate));
        // A roll spreads the chord from the lowest note up (~20) or from the top down (~-20).
        var order = keys.Order().ToList();
        if (marks.Roll < 0) order.Reverse();
        foreach (var k in keys)
        {
            // With ~20 the chord c4 e4 g4 gets 0, 20 and 40; with ~-20, g4 gets 0, e4 20 and c4
            // 40. The first note struck stays on the beat unless an @ mark moves it.
            int shift = marks.Shift + order.IndexOf(k) * Math.Abs(marks.Roll);
            var n = new WrittenNote(track.Cursor, sounding, k, track.Velocity) { Lift = marks.Lift, Fixed = marks.Fixed, Shift = shift };
            track.Written.Add(n);
            // The same object goes into both lists, so the loudness EndHairpin sets later shows in
            // Written as well.
            track.Hairpin?.Notes.Add(n);
        }
        // Moves by the whole written length, not the sounding one, so the gate leaves a gap
        // without shifting what follows.
        track.Cursor += duration;
        return duration;
    }

    static void EndHairpin(Track track, (int Tick, int From, bool Louder, int Line, List<WrittenNote> Notes) h, int to)
    {
        // Ending at the starting loudness counts as the wrong direction too.
        if (h.Louder ? to <= h.From : to >= h.From)
            throw new FormatException($"a {(h.Louder ? "crescendo must end louder" : "diminuendo must end softer")} than it began (velocity {h.From}, now {to})");
        // At least 1, so a hairpin closed where it opened does not divide by zero.
        int span = Math.Max(1, track.Cursor - h.Tick);
        // A straight line over the start ticks: from 50 to 94 across 1920 ticks, a note 960 in
        // gets 72. The first tick keeps the old loudness, and the new one is reached by the notes
        // after the closing dynamic.
        foreach (var n in h.Notes) n.Loudness = (int)Math.Round(h.From + (to - h.From) * (double)(n.Start - h.Tick) / span);
        track.Hairpin = null;
    }

    /// <summary>The marks after a note's length: accents, its own velocity, its own timing, a roll.</summary>
    sealed class NoteMarks
    {
        /// <summary>
        /// Zero means not asked for; the constructor refuses v0 and ~0, so the two cannot be
        /// confused.
        /// </summary>
        public int Lift, Fixed, Shift, Roll;
        public bool Staccato, Tenuto, Any;
        public NoteMarks(string text)
        {
            Any = text.Length > 0;
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i++];
                // Reads from i and moves it past the number, so the loop goes on at the next mark.
                int Number()
                {
                    int from = i;
                    if (i < text.Length && text[i] is '+' or '-') i++;
                    while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
                    return int.Parse(text[from..i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                }
                switch (c)
                {
                    case '>': Lift += 14; break;
                    case '\'': Staccato = true; break;
                    case '_': Tenuto = true; break;
                    case 'v':
                        // Must look before Number() steps over the sign, which is all that tells
                        // v+8 (a lift) from v90 (a set value).
                        bool relative = i < text.Length && text[i] is '+' or '-';
                        int v = Number();
                        if (relative) Lift += v is >= -60 and <= 60 ? v : throw new FormatException("v+N changes the velocity by at most 60");
                        else Fixed = v is >= 1 and <= 127 ? v : throw new FormatException("v90 sets the velocity, 1 to 127");
                        break;
                    case '@':
                        Shift += Number() is var at and >= -240 and <= 240 ? at : throw new FormatException("@N moves a note at most 240 ticks (an eighth) either way");
                        break;
                    case '~':
                        Roll = Number() is var r and >= -120 and <= 120 && r != 0 ? r : throw new FormatException("~N rolls a chord by 1 to 120 ticks a note");
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Plays the written notes: swing moves the off-beats late, the bar's pulse and the marks shape the velocity, and
    /// the player's lean and unevenness move each onset a little, the same on every render.
    /// </summary>
    static void Perform(Score score, Track track)
    {
        int beat = Score.TicksPerQuarter * 4 / score.BeatUnit;
        var played = new List<Note>();
        foreach (var n in track.Written)
        {
            // Uses the written tick, before swing and shifts, so a note played late still counts
            // as being on its beat.
            int at = n.Start % score.TicksPerBar;
            // In 3/4 with "pulse 10 0 4 off=-6", a note at 960 in the bar gets Pulse[2], 4, and
            // one at 240 gets -6.
            int pulse = score.Pulse.Length == 0 ? 0 : at % beat == 0 ? score.Pulse[at / beat] : score.OffBeat;
            // The remainder gives 0 to 2 * Wobble, moved down to be even either way: -4 to 4 by
            // default. The cast to uint keeps it from going negative. The key takes part, so notes
            // of a chord differ in touch.
            int wobble = track.Wobble == 0 ? 0 : (int)((uint)HashCode32(n.Start, n.Key, track.Name) % (2 * track.Wobble + 1)) - track.Wobble;
            // A fixed velocity replaces dynamic, accents and pulse, but still wobbles: v90 plays
            // at 86 to 94 by default. The floor is 1 because MIDI treats a note-on of velocity 0
            // as a note-off.
            int velocity = Math.Clamp((n.Fixed > 0 ? n.Fixed : n.Loudness + n.Lift + pulse) + wobble, 1, 127);
            // Notes struck together are placed together: the unevenness is the onset's, not each key's.
            int loose = 0;
            if (track.Loose > 0)
            {
                // A constant stands where the key went above, so all notes of a chord get the same
                // offset.
                uint h = (uint)HashCode32(n.Start, 7919, track.Name);
                // Adds two fractions from the hash's halves and takes off 1, giving -1 to 1 with
                // small offsets likelier than large ones.
                loose = (int)Math.Round(((h & 0xFFFF) / 65535.0 + (h >> 16) / 65535.0 - 1) * track.Loose);
            }
            int start = SwingTick(score, n.Start) + n.Shift + track.Lean + loose;
            // A late note moves whole, but an early one keeps its end: @-10 starts 10 ticks sooner
            // and sounds 10 longer.
            int end = SwingTick(score, n.Start + n.Length) + track.Lean + loose + Math.Max(0, n.Shift);
            // Worked out before the start is wrapped; afterwards a loop's early note would begin
            // near the end of the score and its length would come out negative.
            int length = Math.Max(1, end - start);
            // A loop's note played ahead of its first beat sounds at the end of the last round instead.
            if (start < 0) start = score.Loop ? start + score.LengthTicks : 0;
            played.Add(new Note(start, length, n.Key, velocity));
        }
        // The same key struck again before the last one ended: the first is let go, so its note-off cannot cut the second.
        played.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Start.CompareTo(b.Start));
        // The order by key, then start, puts each note next to the one that could cut it, so
        // comparing neighbours is enough. Two at the same tick leave the first with length 1.
        for (int i = 0; i + 1 < played.Count; i++)
            if (played[i].Key == played[i + 1].Key && played[i].Start + played[i].Length > played[i + 1].Start)
                played[i] = played[i] with { Length = Math.Max(1, played[i + 1].Start - played[i].Start) };
        // Back to time order, as the sort above was only for finding overlaps.
        played.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Key.CompareTo(b.Key));
        track.Notes.Clear();
        track.Notes.AddRange(played);
    }

    /// <summary>Where a written tick is played under the score's swing: the second of each pair comes late, the first stretches to meet it.</summary>
    static int SwingTick(Score score, int tick)
    {
        if (score.Swing == 0.5) return tick;
        int pair = score.SwingUnit * 2, p = tick % pair, from = tick - p;
        // With swing 0.75 on eighths, tick 120 moves to 180, 240 to 360 and 360 to 420, while 480
        // begins the next pair and stays. Both halves meet at the same point, so notes keep their
        // order.
        double swung = p < score.SwingUnit
            ? p * score.Swing * 2
            : pair * score.Swing + (p - score.SwingUnit) * (1 - score.Swing) * 2;
        return from + (int)Math.Round(swung);
    }

    /// <summary>
    /// Written out here because .NET's string.GetHashCode changes from run to run, which would make
    /// each render differ. Any change to this arithmetic alters the timing and touch of every score
    /// that uses them.
    /// </summary>
    static int HashCode32(int a, int b, string s)
    {
        // The multiplications are meant to wrap, even in a build that checks for overflow.
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in s) h = (h ^ ch) * 16777619;
            h = (h ^ (uint)a) * 16777619;
            h = (h ^ (uint)b) * 16777619;
            // Folds the high bits into the low ones, which the remainder and the 16-bit mask in
            // Perform rely on.
            return (int)(h ^ (h >> 15));
        }
    }

    static int Duration(string text)
    {
        bool dotted = text.EndsWith('.');
        bool triplet = text.EndsWith('t');
        var core = dotted || triplet ? text[..^1] : text;
        // NumberStyles.None lets in digits only, with no sign or spaces.
        if (!int.TryParse(core, NumberStyles.None, CultureInfo.InvariantCulture, out var d) || d is not (1 or 2 or 4 or 8 or 16 or 32))
            throw new FormatException("a duration is /1, /2, /4, /8, /16 or /32, optionally dotted (/4.) or a triplet (/8t)");
        // An eighth is 240 ticks, 360 dotted and 160 as a triplet.
        int ticks = Score.TicksPerQuarter * 4 / d;
        if (dotted) ticks = ticks * 3 / 2;
        if (triplet) ticks = ticks * 2 / 3;
        return ticks;
    }

    static int Key(string name, Track track, int transpose)
    {
        // Drum names come first and skip the transposition. A drum kit may also use note names,
        // which are not transposed for it either.
        if (DrumKeys.TryGetValue(name, out var drum))
        {
            if (!track.Drums) throw new FormatException($"'{name}' is a drum, and '{track.Name}' is not a drum kit");
            return drum;
        }
        var m = NoteName().Match(name);
        if (!m.Success) throw new FormatException($"'{name}' is not a note (c4 is middle C; c#4, eb3), a rest (r) or a drum");
        // The letter's place in the string is its number of semitones above c: e is 4, f 5, b 11.
        int pc = "c d ef g a b".IndexOf(m.Groups[1].Value[0]);
        if (m.Groups[2].Value == "#") pc++;
        if (m.Groups[2].Value == "b") pc--;
        int octave = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        // c4 gives (4 + 1) * 12 = 60 and eb3 gives 48 + 4 - 1 = 51. Accidentals may cross the
        // octave: cb4 is 59.
        int key = (octave + 1) * 12 + pc + (track.Drums ? 0 : transpose);
        if (key is < 0 or > 127) throw new FormatException($"'{name}' transposed by {transpose} is outside the MIDI keys");
        return key;
    }
}
