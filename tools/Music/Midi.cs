/*
 * Turns a parsed score into the bytes of a MIDI file, held in memory. Write first settles the
 * channels, since each event carries its channel number, then emits the header, the tempo track
 * and one chunk per instrument. Chunk buffers a body to learn its length, while VarLen and BE16
 * encode the numbers inside it. Write changes the score it is given: tracks that had no channel
 * keep the one assigned here.
 */
namespace Music;

/// <summary>Writes a score as a standard MIDI file (format 1: a tempo track, then one track per instrument).</summary>
public static class Midi
{
    public static byte[] Write(Score score)
    {
        using var ms = new MemoryStream();
        int channels = AssignChannels(score);
        _ = channels;
        Chunk(ms, "MThd", w => { BE16(w, 1); BE16(w, score.Tracks.Count + 1); BE16(w, Score.TicksPerQuarter); });

        // Tempo track; its end marks the end of the render, so the tail rings out before the file stops.
        int end = score.LengthTicks + (int)Math.Ceiling(score.Tail / score.SecondsPerTick);
        Chunk(ms, "MTrk", w =>
        {
            // MIDI states tempo as microseconds per quarter note in three bytes, high byte first:
            // tempo 100 gives 600,000, written 09 27 C0.
            int usPerQuarter = (int)Math.Round(60_000_000 / score.Tempo);
            VarLen(w, 0); w.Write([0xFF, 0x51, 0x03, (byte)(usPerQuarter >> 16), (byte)(usPerQuarter >> 8), (byte)usPerQuarter]);
            VarLen(w, end); w.Write([0xFF, 0x2F, 0x00]);
        });

        foreach (var t in score.Tracks)
        {
            Chunk(ms, "MTrk", w =>
            {
                byte ch = (byte)t.Channel;
                void Event(int delta, params byte[] bytes) { VarLen(w, delta); w.Write(bytes); }
                if (!t.Drums) Event(0, (byte)(0xC0 | ch), (byte)t.Program);
                Event(0, (byte)(0xB0 | ch), 7, (byte)t.Volume);
                Event(0, (byte)(0xB0 | ch), 10, (byte)t.Pan);
                Event(0, (byte)(0xB0 | ch), 91, (byte)t.Reverb);
                Event(0, (byte)(0xB0 | ch), 93, (byte)t.Chorus);
                // Offs sort before ons at the same tick, so a repeated key is struck again, not cut.
                var events = new List<(int Tick, int Order, byte[] Bytes)>();
                foreach (var n in t.Notes)
                {
                    events.Add((n.Start, 1, [(byte)(0x90 | ch), (byte)n.Key, (byte)n.Velocity]));
                    // The parser makes each note at least one tick long, so a note's off falls on
                    // a later tick than its own on and the sort cannot swap them.
                    events.Add((n.Start + n.Length, 0, [(byte)(0x80 | ch), (byte)n.Key, 0]));
                }
                events.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Order.CompareTo(b.Order));
                int now = 0;
                // Events carry absolute ticks while the file wants the distance from the event
                // before, hence the running position; this works only on the sorted list.
                foreach (var e in events) { Event(e.Tick - now, e.Bytes); now = e.Tick; }
                Event(Math.Max(0, end - now), 0xFF, 0x2F, 0x00);
            });
        }
        return ms.ToArray();
    }

    /// <summary>Gives each melodic instrument without a channel its own, skipping the drum channel.</summary>
    public static int AssignChannels(Score score)
    {
        // Channels chosen in the score are kept, even when two tracks share one. With 0 taken, two
        // unassigned tracks get 1 and 2; a search that passes 15 throws.
        var used = score.Tracks.Where(t => t.Channel >= 0).Select(t => t.Channel).ToHashSet();
        used.Add(9);
        int next = 0;
        foreach (var t in score.Tracks.Where(t => t.Channel < 0))
        {
            while (used.Contains(next)) next++;
            if (next > 15) throw new InvalidOperationException("more instruments than MIDI channels");
            t.Channel = next;
            used.Add(next);
        }
        return used.Count;
    }

    static void Chunk(Stream s, string id, Action<BinaryWriter> body)
    {
        using var inner = new MemoryStream();
        using (var w = new BinaryWriter(inner, System.Text.Encoding.ASCII, leaveOpen: true)) body(w);
        var bytes = inner.ToArray();
        s.Write(System.Text.Encoding.ASCII.GetBytes(id));
        s.Write([(byte)(bytes.Length >> 24), (byte)(bytes.Length >> 16), (byte)(bytes.Length >> 8), (byte)bytes.Length]);
        s.Write(bytes);
    }

    static void BE16(BinaryWriter w, int v) => w.Write([(byte)(v >> 8), (byte)v]);

    /// <summary>
    /// Seven bits per byte, most significant group first, with the high bit set on all but the last
    /// byte: 480 becomes 83 60. The stack reverses the groups, which come out lowest first.
    /// </summary>
    static void VarLen(BinaryWriter w, int value)
    {
        var stack = new Stack<byte>();
        stack.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) stack.Push((byte)((value & 0x7F) | 0x80));
        while (stack.Count > 0) w.Write(stack.Pop());
    }
}
