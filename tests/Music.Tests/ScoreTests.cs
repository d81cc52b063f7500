/*
 * Checks the score parser's timing, pitches and error reports, and the header and channels of the
 * MIDI output. Positions are counted in ticks, written here as multiples of Q so that they hold
 * for any resolution.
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
        // The dotted quarter and the eighth rest fill 2 quarters, the chord lasts to 4, the
        // phrase's four eighths to 6 and the last note to 7. At tempo 120 a quarter is half a
        // second, which makes 3.5 s.
        var n = s.Tracks[0].Notes;
        Assert.Equal((0, 61), (n[0].Start, n[0].Key));
        Assert.Equal([Q * 2, Q * 2, Q * 2], n.Skip(1).Take(3).Select(x => x.Start));
        Assert.Equal([60, 64, 67], n.Skip(1).Take(3).Select(x => x.Key));
        // The phrase, an octave up, twice; the length carries over inside it.
        Assert.Equal([72, 74, 72, 74], n.Skip(4).Take(4).Select(x => x.Key));
        Assert.Equal([Q * 4, Q * 9 / 2, Q * 5, Q * 11 / 2], n.Skip(4).Take(4).Select(x => x.Start));
        Assert.Equal((Q * 6, 51), (n[8].Start, n[8].Key));
        Assert.Equal(Q * 7, s.LengthTicks);
        Assert.Equal(3.5, s.LengthSeconds, 6);
    }

    /// <summary>
    /// Lines count from 1 and blank ones are included. A phrase that calls itself is reported where
    /// it is defined, and unequal loop lengths at the last track's line.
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
    public void A_fault_is_reported_with_its_line(string text, int line, string says)
    {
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
        // Bytes 10 and 11 of a MIDI header hold the track count, high byte first. Channels count
        // from 0, so 9 is channel ten.
        Assert.Equal(4, bytes[11]); // tempo track + three
        Assert.Equal([0, 1, 9], s.Tracks.Select(t => t.Channel));
    }
}
