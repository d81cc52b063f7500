/*
 * Checks the loudness meter, the loop folding and the score stamp with signals whose results can
 * be worked out by hand. Sine makes the test tones, which go to Loudness.Integrated directly,
 * through a WAV file or with silence added. The folding test measures the step from a loop's last
 * sample to its first and compares it with the largest step inside. The stamp test needs only
 * text.
 */
namespace Music.Tests;

public class SoundTests
{
    /// <summary>
    /// Fills both channels with the same tone in separate arrays, so a change to one cannot reach
    /// the other. The amplitude is the peak, and the frame count is cut down to a whole number.
    /// </summary>
    static Stereo Sine(double hz, float amplitude, double seconds, int rate = 44100)
    {
        int n = (int)(seconds * rate);
        var l = new float[n];
        for (int i = 0; i < n; i++) l[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return new Stereo(l, (float[])l.Clone(), rate);
    }

    [Theory]
    // A 1 kHz tone at −20 dB RMS in both channels reads about −20 LUFS (the weighting adds 0.7 dB, two channels 3 dB).
    [InlineData(1000, 0.1, -20.0)]
    [InlineData(1000, 0.01, -40.0)]
    public void Loudness_matches_the_broadcast_meter(double hz, double amplitude, double lufs)
    {
        // A sine with a peak of 0.1 has an RMS level of about -23 dB, and two equal channels add 3
        // dB: -20. A tenth of the amplitude is 20 dB lower. The 0.3 is a tolerance in LU.
        Assert.Equal(lufs, Loudness.Integrated(Sine(hz, (float)amplitude, 3)), 0.3);
    }

    [Fact]
    public void A_mono_file_is_measured_as_one_channel()
    {
        // The same tone in one channel is 3 LU softer than in two: a mono clip is not counted twice.
        var tone = Sine(1000, 0.1f, 3);
        var dir = Directory.CreateTempSubdirectory("music-mono-").FullName;
        try
        {
            string path = Path.Combine(dir, "mono.wav");
            // The writer has its own block so that the file is flushed and closed before ReadWav
            // opens it.
            using (var w = new BinaryWriter(File.Create(path)))
            {
                // BinaryWriter sizes each field by its argument's type, so the short casts below
                // are part of the format. 36 is what follows the size field before the samples: 4
                // for WAVE, 24 for the fmt chunk and 8 for the data header.
                w.Write("RIFF"u8); w.Write(36 + tone.Frames * 2); w.Write("WAVE"u8);
                w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(44100); w.Write(88200); w.Write((short)2); w.Write((short)16);
                w.Write("data"u8); w.Write(tone.Frames * 2);
                foreach (var v in tone.Left) w.Write((short)(v * 32767));
            }
            var mono = Stereo.ReadWav(path);
            Assert.Equal(1, mono.Channels);
            Assert.Equal(-23.0, Loudness.Integrated(mono), 0.3);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_rumble_counts_for_less_than_its_level()
    {
        Assert.True(Loudness.Integrated(Sine(30, 0.1f, 3)) < Loudness.Integrated(Sine(1000, 0.1f, 3)) - 3);
    }

    [Fact]
    public void Silence_gates_out_and_does_not_pull_the_loudness_down()
    {
        var tone = Sine(1000, 0.1f, 3);
        var padded = new Stereo([.. tone.Left, .. new float[44100 * 6]], [.. tone.Right, .. new float[44100 * 6]], 44100);
        // Averaged over all nine seconds, the three seconds of tone would read about 4.8 LU lower
        // (a third of the energy), far outside the tolerance.
        Assert.Equal(Loudness.Integrated(tone), Loudness.Integrated(padded), 0.3);
        // With nothing but silence no block is left to average, and the result must be negative
        // infinity rather than NaN or an exception.
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(new Stereo(new float[44100], new float[44100], 44100)));
    }

    [Fact]
    public void A_folded_loop_carries_the_ringing_of_its_end_over_its_start_without_a_jump()
    {
        // A tone that is still sounding when the loop ends and dies away in the tail.
        int rate = 44100, loop = rate, tail = rate / 2;
        var l = new float[loop + tail];
        for (int i = 0; i < l.Length; i++) l[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 441 * i / rate) * (i < loop ? 1 : 1 - (i - loop) / (double)tail));
        var s = new Stereo(l, (float[])l.Clone(), rate);
        var cut = new Stereo((float[])l.Clone(), (float[])l.Clone(), rate);
        cut.Cut(loop);
        s.FoldLoop(loop);
        Assert.Equal(loop, s.Frames);
        // The first sample of the tail, at index loop, is added to the first sample of the loop.
        Assert.Equal(l[0] + l[loop], s.Left[0], 6);
        // 441 Hz at 44100 gives 100 samples a cycle, so the loop ends on a whole cycle and the
        // tail carries on in phase.
        var (join, inside) = Loudness.Steps(s);
        Assert.True(join <= inside, $"join {join}, largest inside {inside}");
        // Cut off without folding, a tone that ends mid-swing jumps at the join by more than any step inside.
        var raw = new Stereo(l[..(loop - 25)], l[..(loop - 25)], rate);
        (join, inside) = Loudness.Steps(raw);
        // Ending 25 samples early stops a quarter cycle short, near -0.5, while the start is 0.
        // The join is then about 0.5 against steps of at most 0.03 inside.
        Assert.True(join > 5 * inside, $"join {join}, largest inside {inside}");
    }

    [Fact]
    public void The_stamp_follows_the_score_text_but_not_its_line_endings()
    {
        Assert.Equal(Stamp.Of("tempo 90\nloop\n"), Stamp.Of("tempo 90\r\nloop\r\n"));
        Assert.NotEqual(Stamp.Of("tempo 90\n"), Stamp.Of("tempo 91\n"));
        var text = Stamp.Text("tempo 90\n", loop: true);
        // What Text writes, Recorded and RecordedLoop must read back.
        Assert.Equal(Stamp.Of("tempo 90\n"), Stamp.Recorded(text));
        Assert.True(Stamp.RecordedLoop(text));
    }
}
