/*
 * Turns WAVE files into clips and clips back into file bytes, keeping no state between calls. Load
 * checks the file on disk and passes its bytes to Decode, which walks the chunks from offset 12,
 * remembers the format fields and stops at the first data chunk. Convert then checks those fields
 * together and builds the clip, with 16-bit PCM kept as shorts and the other accepted formats
 * turned into floats. Encode goes the other way and writes one fixed header followed by the
 * samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace CragRescue.Engine.Audio;

/// <summary>
/// Reads and writes RIFF WAVE sound files: integer PCM of 8, 16, 24 or 32 bits and float of 32 or 64 bits,
/// mono or stereo. Files come from our own content folder, but a broken one must fail with a message, never
/// read past its end.
/// </summary>
public static class WavCodec
{
    /// <summary>Larger files are refused: a sound effect or a music loop never comes near it.</summary>
    public const int MaxBytes = 64 * 1024 * 1024;

    /// <summary>
    /// The extensible code is only a wrapper: Decode replaces it with the code stored further on in
    /// the format chunk, so Convert accepts just the first two.
    /// </summary>
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>
    /// The size is checked before the bytes are read, so an oversized file is refused without being
    /// loaded into memory. Decode does not apply this limit itself. The clip takes the file name
    /// without its extension.
    /// </summary>
    public static AudioClip Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"no sound file at {path}", path);
        if (info.Length > MaxBytes) throw new FormatException($"{path}: {info.Length} bytes is too large for a sound");
        return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Decodes a whole file held in memory. Throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static AudioClip Decode(ReadOnlySpan<byte> file, string name = "wav")
    {
        // The size field at offset 4 is not read; the walk is bounded by the real length of the
        // span instead.
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE")) throw new FormatException($"{name}: not a RIFF WAVE file");
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            // Kept unsigned so that 0xFFFFFFFF compares as a huge size and not as -1. Once the
            // check below has passed, the size fits the span and can be cast to int.
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file[(pos + 4)..]);
            int body = pos + 8;
            if (size > file.Length - body)
            {
                // Some writers leave the data size at 0xFFFFFFFF or too large when streaming; take what is there.
                if (!Tag(file, pos, "data")) throw new FormatException($"{name}: chunk runs past the end of the file");
                size = (uint)(file.Length - body);
            }
            var chunk = file.Slice(body, (int)size);
            if (Tag(file, pos, "fmt "))
            {
                if (chunk.Length < 16) throw new FormatException($"{name}: format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format == FormatExtensible)
                {
                    // The wrapped format code is the two bytes at offset 24, hence at least 26
                    // bytes.
                    if (chunk.Length < 26) throw new FormatException($"{name}: extensible format chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat) throw new FormatException($"{name}: sound data before its format");
                return Convert(chunk, format, channels, rate, bits, blockAlign, name);
            }
            // Chunks are padded to an even length and the pad byte is not counted in the size: a
            // 5-byte chunk moves the walk on by 6.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new FormatException($"{name}: no sound data");
    }

    static AudioClip Convert(ReadOnlySpan<byte> data, ushort format, ushort channels, int rate, ushort bits, ushort blockAlign, string name)
    {
        if (channels is not (1 or 2)) throw new FormatException($"{name}: {channels} channels (only mono and stereo)");
        if (rate is < 8000 or > 192000) throw new FormatException($"{name}: sample rate {rate}");
        int bytesPerSample = bits / 8;
        bool ok = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!ok) throw new FormatException($"{name}: format {format} with {bits} bits is not supported");
        // Also guards the division below: the accepted bit depths make the expected size at least
        // 1, so a block size of 0 is rejected here. Stereo at 24 bits must give 6.
        if (blockAlign != bytesPerSample * channels) throw new FormatException($"{name}: block size {blockAlign} does not match {channels} x {bits} bits");
        // Rounds down, so an incomplete last frame is dropped: 1003 bytes in blocks of 4 give 250
        // frames and leave 3 bytes unused.
        int frames = data.Length / blockAlign;
        if ((format, bits) == (FormatPcm, 16))
        {
            var pcm = new short[frames * channels];
            // The cast copies the bytes in the machine's own order, so a big-endian machine has to
            // swap them afterwards.
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(data[..(pcm.Length * 2)]).CopyTo(pcm);
            if (!BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(pcm, pcm);
            return new AudioClip(name, pcm, channels, rate);
        }
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 255 about 0.992. For 24
            // bits the top byte is cast to signed to carry the sign: bytes 00 00 80 give -8388608,
            // which is -1.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (FormatPcm, _) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (_, 32) => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Clean((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    // A float file may hold NaN or values past full scale; neither may reach the mixer.
    static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>Writes a clip as 16-bit PCM (or 32-bit float) WAVE, e.g. to listen to what a test mixed.</summary>
    public static byte[] Encode(AudioClip clip, bool asFloat = false)
    {
        int bytesPerSample = asFloat ? 4 : 2;
        var samples = clip.Samples;
        int dataBytes = samples.Length * bytesPerSample;
        var buf = new byte[44 + dataBytes];
        var span = buf.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // Counts everything after the first 8 bytes: with 200 data bytes the buffer holds 244 and
        // this field says 236.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], asFloat ? FormatFloat : FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(clip.SampleRate * clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)(bytesPerSample * 8));
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            var at = span.Slice(44 + i * bytesPerSample);
            // Clamping keeps the 16-bit cast in range; full scale maps to 32767 and -32767, so
            // -32768 is never written.
            float v = Math.Clamp(samples[i], -1f, 1f);
            if (asFloat) BinaryPrimitives.WriteSingleLittleEndian(at, v);
            else BinaryPrimitives.WriteInt16LittleEndian(at, (short)MathF.Round(v * 32767f));
        }
        return buf;
    }

    /// <summary>
    /// Returns false when fewer than four bytes remain, so callers need no length check first. The
    /// match is exact, including the trailing space in "fmt ".
    /// </summary>
    static bool Tag(ReadOnlySpan<byte> file, int at, string tag)
    {
        if (at + 4 > file.Length) return false;
        for (int i = 0; i < 4; i++) if (file[at + i] != tag[i]) return false;
        return true;
    }
}
