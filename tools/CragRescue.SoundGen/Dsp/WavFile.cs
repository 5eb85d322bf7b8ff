/*
 * Converts between per-channel sample arrays and the bytes of a WAV held in memory, keeping no
 * state between calls. Encode checks the channels, fills a fixed 44-byte header through WriteInt
 * and WriteShort, then sends each sample through Quantize. Decode walks the chunks instead of
 * assuming that layout, and returns at the first data chunk, which must follow an accepted fmt
 * chunk. Both directions scale by 32767, so the two constants must change together.
 */
namespace CragRescue.SoundGen.Dsp;

/// <summary>16-bit PCM WAV: a RIFF header, a 16-byte "fmt " chunk and the interleaved samples, nothing else.</summary>
public static class WavFile
{
    /// <summary>Rounds to 16 bits (ties to even, so the same on every machine) and clamps.</summary>
    public static short Quantize(double x)
    {
        // 0.5 gives 16383.5, which rounds to the even 16384; 1.5 gives 49150, which the clamp
        // brings to 32767 before the cast could wrap it negative.
        double v = Math.Round(x * 32767.0);
        return (short)Math.Clamp(v, -32768, 32767);
    }

    public static byte[] Encode(double[][] channels, int rate)
    {
        int count = channels.Length;
        if (count is < 1 or > 2)
        {
            throw new ArgumentException("mono or stereo only", nameof(channels));
        }

        int frames = channels[0].Length;
        foreach (var ch in channels)
        {
            if (ch.Length != frames)
            {
                throw new ArgumentException("channels must be the same length", nameof(channels));
            }
        }

        int dataBytes = frames * count * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, the first 8 bytes: 44 - 8 = 36.
        WriteInt(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        WriteInt(span[16..], 16);
        WriteShort(span[20..], 1);
        WriteShort(span[22..], (short)count);
        WriteInt(span[24..], rate);
        WriteInt(span[28..], rate * count * 2);
        WriteShort(span[32..], (short)(count * 2));
        WriteShort(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        WriteInt(span[40..], dataBytes);
        int o = 44;
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < count; c++)
            {
                // Channels alternate within a frame, so stereo runs left, right, left, right;
                // Decode indexes by the same order.
                WriteShort(span[o..], Quantize(channels[c][i]));
                o += 2;
            }
        }

        return bytes;
    }

    /// <summary>Reads back what <see cref="Encode"/> writes (and any plain PCM16 file), samples scaled to −1..1.</summary>
    public static (int Rate, double[][] Channels) Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (bytes.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        int rate = 0, count = 0, bits = 0;
        int o = 12;
        while (o + 8 <= bytes.Length)
        {
            var id = span.Slice(o, 4);
            int size = BitConverter.ToInt32(bytes, o + 4);
            int body = o + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                throw new InvalidDataException("chunk runs past the end of the file");
            }

            if (id.SequenceEqual("fmt "u8))
            {
                int format = BitConverter.ToInt16(bytes, body);
                count = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
                if (format != 1 || bits != 16 || count is < 1 or > 2)
                {
                    throw new InvalidDataException("only 16-bit PCM mono or stereo");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The count stays 0 until a fmt chunk passes its checks, so it doubles as the "fmt
                // seen" flag.
                if (count == 0)
                {
                    throw new InvalidDataException("data before fmt");
                }

                // Integer division drops an incomplete last frame: 10 bytes of stereo give 2
                // frames, and 2 bytes are ignored.
                int frames = size / (2 * count);
                var channels = new double[count][];
                for (int c = 0; c < count; c++)
                {
                    channels[c] = new double[frames];
                }

                for (int i = 0; i < frames; i++)
                {
                    for (int c = 0; c < count; c++)
                    {
                        channels[c][i] = BitConverter.ToInt16(bytes, body + (i * count + c) * 2) / 32767.0;
                    }
                }

                return (rate, channels);
            }

            // Chunks start on even offsets, so an odd size has a pad byte it doesn't count: a
            // 5-byte body at 20 puts the next chunk at 26.
            o = body + size + (size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }

    /// <summary>
    /// Shifts put the low byte first, as WAV requires, whatever the machine's own byte order.
    /// </summary>
    static void WriteInt(Span<byte> s, int v)
    {
        s[0] = (byte)v;
        s[1] = (byte)(v >> 8);
        s[2] = (byte)(v >> 16);
        s[3] = (byte)(v >> 24);
    }

    static void WriteShort(Span<byte> s, short v)
    {
        s[0] = (byte)v;
        s[1] = (byte)(v >> 8);
    }
}
