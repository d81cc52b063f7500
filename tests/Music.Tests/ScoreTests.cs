/*
 * Parses short scores written inline and checks what comes out: the start tick, key, velocity and
 * length of notes, the message of a faulty score, and the bytes of a MIDI file. Each test hands
 * its own text to ScoreParser.Parse, so the tests share nothing but Q. Where notes are read by
 * index, they are expected in order of start, with a chord's notes from low to high. Places on the
 * grid are written as multiples of Q, while marks such as @-12 or ~30 count plain ticks.
 */
namespace Music.Tests;

public class ScoreTests
{
    const int Q = Score.TicksPerQuarter;

    [Fact]
    public void Notes_chords_rests_and_phrases_land_where_they_are_written()
    {
        var s = ScoreParser.Parse("""
            tempo 120
            instrument keys program=0
            phrase Up: c4/8 d4 # a comment
            keys: c#4/4. r/8 [c4 e4 g4]/2 | Up+12*2 eb3/4
            """);
        var n = s.Tracks[0].Notes;
        Assert.Equal((0, 61), (n[0].Start, n[0].Key));
        // The dotted quarter takes Q * 3 / 2 and the eighth rest Q / 2, so the chord's three notes
        // share the start Q * 2.
        Assert.Equal([Q * 2, Q * 2, Q * 2], n.Skip(1).Take(3).Select(x => x.Start));
        Assert.Equal([60, 64, 67], n.Skip(1).Take(3).Select(x => x.Key));
        // The phrase, an octave up, twice; the length carries over inside it.
        Assert.Equal([72, 74, 72, 74], n.Skip(4).Take(4).Select(x => x.Key));
        // The half-note chord ends at Q * 4; from there four eighths step by Q / 2, and the
        // closing quarter follows at Q * 6.
        Assert.Equal([Q * 4, Q * 9 / 2, Q * 5, Q * 11 / 2], n.Skip(4).Take(4).Select(x => x.Start));
        Assert.Equal((Q * 6, 51), (n[8].Start, n[8].Key));
        Assert.Equal(Q * 7, s.LengthTicks);
        // At tempo 120 a quarter lasts 0.5 s, so seven of them make 3.5 s. The 6 is a number of
        // decimal places, not a tolerance.
        Assert.Equal(3.5, s.LengthSeconds, 6);
    }

    [Fact]
    public void Marks_move_and_shape_each_note_and_swing_moves_the_off_beats()
    {
        var s = ScoreParser.Parse("""
            swing 0.6
            pulse 10 0 4 0 off=-6
            instrument a program=0 wobble=0
            a: !mf c4/8 d4 e4/8@-12 f4/8> g4/4v+5 a4/4v100 | [c4 e4 g4]/2~30 r/2
            """);
        // A velocity is the dynamic plus the pulse of its beat plus its marks. On the beat, c4
        // gets 78 + 10 = 88 and g4, on beat three, 78 + 4 + 5 = 87; off the beat, d4 gets 78 - 6 =
        // 72 and the accented f4 72 + 14 = 86.
        var n = s.Tracks[0].Notes;
        // The off-beat eighth lands at 60 % of the beat; a note's own @ moves it on from there.
        Assert.Equal([0, Q * 6 / 10, Q - 12, Q + Q * 6 / 10, Q * 2, Q * 3], n.Take(6).Select(x => x.Start));
        // mf is 78: the beats' pulse, then the marks (an accent, v+5, v100 outright).
        Assert.Equal([88, 72, 78, 72 + 14, 87, 100], n.Take(6).Select(x => x.Velocity));
        // A rolled chord, from the bottom up.
        Assert.Equal([(Q * 4, 60), (Q * 4 + 30, 64), (Q * 4 + 60, 67)], n.Skip(6).Select(x => (x.Start, x.Key)));
    }

    [Fact]
    public void A_crescendo_rises_evenly_to_the_dynamic_that_ends_it_and_staccato_shortens()
    {
        // With gate=1 a plain note sounds for its whole written length, so the halved length below
        // comes from the staccato mark alone.
        var s = ScoreParser.Parse("instrument a program=0 wobble=0 gate=1\na: !p !< c4/4 c4 c4 c4 | !f c4/4' !> c4_ c4 c4 !p");
        var n = s.Tracks[0].Notes;
        // From p (50) to f (94) over four notes the step is 44 / 4 = 11, and the f itself falls on
        // the fifth note. The way back takes three notes, 44 / 3 each: 94, 79.33 and 64.67,
        // rounded to 79 and 65.
        Assert.Equal([50, 61, 72, 83, 94, 94, 79, 65], n.Select(x => x.Velocity));
        Assert.Equal(Q / 2, n[4].Length);
        Assert.Equal(Q, n[5].Length);
    }

    [Fact]
    public void A_player_with_lean_and_looseness_plays_off_the_grid_the_same_way_every_time()
    {
        const string grid = "instrument a program=0\na: c4/8 d4 e4 f4 g4 a4 b4 c5 | c5/8 b4 a4 g4 f4 e4 d4 c4";
        string played = grid.Replace("program=0", "program=0 lean=8 loose=10 wobble=8");
        var straight = ScoreParser.Parse(grid).Tracks[0].Notes;
        var human = ScoreParser.Parse(played).Tracks[0].Notes;
        // The deviations must depend on the score alone: a second parse of the same text has to
        // give equal notes, or the same song would change from run to run.
        Assert.Equal(human, ScoreParser.Parse(played).Tracks[0].Notes);
        Assert.Equal(straight.Select(x => x.Key), human.Select(x => x.Key));
        // Pairing by index is only meaningful because the keys were just found to be in the same
        // order.
        var shifts = straight.Zip(human, (a, b) => b.Start - a.Start).ToList();
        // lean moves the whole line by 8 ticks and loose spreads each note up to 10 either way, so
        // a shift lies between -2 and 18.
        Assert.All(shifts, d => Assert.InRange(d, 8 - 10, 8 + 10));
        Assert.True(shifts.Distinct().Count() > 3, "the onsets should not all move alike");
        // The counts are compared with each other because the straight version may already hold
        // several velocities of its own.
        Assert.True(human.Select(x => x.Velocity).Distinct().Count() > straight.Select(x => x.Velocity).Distinct().Count());
    }

    [Fact]
    public void A_loops_note_played_ahead_of_its_first_beat_sounds_at_the_end_of_the_round()
    {
        var s = ScoreParser.Parse("loop\ninstrument a program=0\na: c4/4@-20 d4 e4 f4 |\n");
        // The loop is four quarters long, so a start of -20 wraps round to Q * 4 - 20. Single also
        // fails if the note were left at both ends.
        Assert.Equal(Q * 4 - 20, s.Tracks[0].Notes.Single(x => x.Key == 60).Start);
        var song = ScoreParser.Parse("instrument a program=0\na: c4/4@-20 d4 e4 f4 |\n");
        // Without the loop line there is no earlier round to wrap into, so the start is held at 0.
        Assert.Equal(0, song.Tracks[0].Notes.Single(x => x.Key == 60).Start);
    }

    [Fact]
    public void A_repeated_key_played_early_is_not_cut_by_the_note_before_it()
    {
        // The second c4 comes 60 ticks early, inside the first: the first is let go as the second is struck.
        var n = ScoreParser.Parse("instrument a program=0 gate=1\na: c4/4 c4/4@-60").Tracks[0].Notes;
        // At gate=1 the first note would last until Q and its end would fall inside the second
        // note of the same key; it is shortened to Q - 60 instead.
        Assert.Equal((0, Q - 60), (n[0].Start, n[0].Length));
        Assert.Equal(Q - 60, n[1].Start);
    }

    /// <summary>
    /// Lines count from 1 and blank ones are included, hence 3 for the missing phrase. A phrase
    /// that calls itself is reported where it is defined (1), not where it is played (3), and
    /// voices of unequal length at the line of the shorter one (5).
    /// </summary>
    [Theory]
    [InlineData("instrument a program=0\na: c4/3", 2, "a duration is")]
    [InlineData("instrument a program=0\na: c4/4 |", 2, "bar line in the middle")]
    [InlineData("instrument a program=0\na: h4/4", 2, "is not a note")]
    [InlineData("instrument a program=0\na: kick/4", 2, "is a drum")]
    [InlineData("instrument a program=0\n\na: Missing", 3, "no such phrase")]
    [InlineData("instrument a program=200", 1, "0 to 127")]
    [InlineData("b: c4/4", 1, "no instrument 'b'")]
    [InlineData("loop\ninstrument a program=0\ninstrument b program=1\na: c4/1\nb: c4/2", 5, "end together")]
    [InlineData("phrase A: A\ninstrument a program=0\na: A", 1, "too deeply")]
    [InlineData("instrument a program=0\na: [c4 e4", 2, "not closed")]
    [InlineData("instrument a program=0\na: !p !< c4/4\na: d4/4", 2, "never reaches a dynamic")]
    [InlineData("instrument a program=0\na: !f !< c4/4 !p", 2, "must end louder")]
    [InlineData("meter 3/4\npulse 8 0 0 0\ninstrument a program=0\na: c4/4", 2, "the bar has 3")]
    [InlineData("instrument a program=0\na: c4/4 r/4>", 2, "a rest takes no marks")]
    [InlineData("instrument a program=0\na: c4/4@+300", 2, "at most 240 ticks")]
    [InlineData("instrument a program=0\na: c4/4~20", 2, "only a chord")]
    [InlineData("instrument a program=0\na: c4/4%", 2, "is not a length")]
    [InlineData("swing 0.9", 1, "swing is 0.5")]
    public void A_fault_is_reported_with_its_line(string text, int line, string says)
    {
        // Throws accepts exactly ScoreException, so a stray parsing or index exception from bad
        // text fails the case too.
        var e = Assert.Throws<ScoreException>(() => ScoreParser.Parse(text, "t.score"));
        Assert.Equal(line, e.Line);
        Assert.Contains(says, e.Message);
        Assert.StartsWith($"t.score (line {line}):", e.Message);
    }

    [Fact]
    public void The_midi_file_has_a_track_per_instrument_and_drums_on_channel_ten()
    {
        var s = ScoreParser.Parse("instrument a program=5\ninstrument b program=7\ndrums d\na: c4/4\nb: d4/4\nd: kick/4");
        var bytes = Midi.Write(s);
        Assert.Equal("MThd"u8.ToArray(), bytes[..4]);
        // The header's track count is a big-endian 16-bit number in bytes 10 and 11, so a small
        // count shows in byte 11 alone.
        Assert.Equal(4, bytes[11]); // tempo track + three
        // Channels are counted from 0 here, so 9 is the drum channel ten; the drums take it
        // although 2 would be next in turn.
        Assert.Equal([0, 1, 9], s.Tracks.Select(t => t.Channel));
    }
}
