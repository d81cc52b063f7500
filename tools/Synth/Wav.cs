/*
 * Converts between float samples and the bytes of a WAV file, entirely in memory. Encode writes a
 * fixed 44-byte header followed by the samples. Decode walks the chunks in file order, remembers
 * the format from "fmt " and returns as soon as it meets "data", skipping other chunks.
 */
using System.Text;

namespace Synth;

/// <summary>16-bit PCM WAV files: written mono, read mono or stereo (stereo is mixed down for measuring).</summary>
public static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out the first 8 bytes: 10 samples make 20 data bytes, a size of 56
        // and a file of 64 bytes.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        // Clamping before the cast keeps a sample beyond full scale from wrapping to the opposite
        // sign.
        foreach (float s in samples)
            w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Decodes a 16-bit PCM file; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static (float[] Samples, int SampleRate) Decode(byte[] bytes)
    {
        // The length test comes first so that both tag reads stay inside the array.
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > bytes.Length) size = bytes.Length - body;   // tolerate a truncated last chunk
            if (id == "fmt " && size >= 16)
            {
                if (BitConverter.ToInt16(bytes, body) != 1) throw new InvalidDataException("not PCM");
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
            }
            else if (id == "data")
            {
                // bits is still 0 if no "fmt " chunk came earlier, so such a file is rejected here
                // too.
                if (bits != 16 || channels is < 1 or > 2) throw new InvalidDataException($"unsupported format ({bits}-bit, {channels} channels)");
                // Integer division drops an incomplete frame at the end.
                int frames = size / (2 * channels);
                var samples = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    double sum = 0;
                    for (int c = 0; c < channels; c++) sum += BitConverter.ToInt16(bytes, body + (i * channels + c) * 2);
                    // Averages the channels and undoes the scale used by Encode; -32768 comes out
                    // slightly below -1.
                    samples[i] = (float)(sum / channels / 32767.0);
                }
                return (samples, rate);
            }
            // Chunks are padded to an even length, so a size of 5 advances by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
