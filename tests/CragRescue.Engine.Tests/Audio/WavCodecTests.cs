/*
 * Checks how wave files are read and written, how AudioClips finds sounds by name, and how 16-bit
 * clips are kept and mixed. Wave builds files byte by byte for the reader, and Broken damages such
 * files at fixed offsets, so changing the chunk order or sizes in Wave means changing those
 * offsets. SoundFolder puts real files on disk for the lookup tests, which start a host with that
 * folder as its content folder before calling Get.
 */
using System.Buffers.Binary;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Hosting;

namespace CragRescue.Engine.Tests.Audio;

public class WavCodecTests
{
    /// <summary>
    /// Six values split evenly into one, two or three channels. They include -1, the lowest integer
    /// code, but stop just short of +1, which integer formats cannot hold.
    /// </summary>
    static readonly float[] Ramp = { 0f, 0.25f, -0.5f, 0.75f, -1f, 0.999f };

    /// <summary>A WAVE file built by hand, so the reader is checked against the layout, not against our writer.</summary>
    static byte[] Wave(ushort format, ushort channels, int rate, ushort bits, float[] samples, bool extensible = false, int padChunk = 0)
    {
        // Division rounds down, so 12 bits gives one byte per sample. A pair of format and bits
        // with no case below leaves the data at zero, which is enough for tests where the header
        // must be refused.
        int bps = bits / 8;
        var data = new byte[samples.Length * bps];
        for (int i = 0; i < samples.Length; i++)
        {
            var at = data.AsSpan(i * bps);
            double v = samples[i];
            switch (format, bits)
            {
                // 8-bit samples are unsigned with silence at 128: -1 becomes 0, -0.5 becomes 64,
                // and 0.999 rounds to 256 and is clamped to 255.
                case (1, 8): at[0] = (byte)Math.Clamp(Math.Round(v * 128 + 128), 0, 255); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue)); break;
                case (1, 24):
                    // There is no 24-bit integer type to write, so the three low bytes go out by
                    // hand, lowest first: 0.25 becomes 2097152, or 00 00 20 in hex.
                    int i24 = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                    at[0] = (byte)i24; at[1] = (byte)(i24 >> 8); at[2] = (byte)(i24 >> 16); break;
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(at, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(at, (float)v); break;
                case (3, 64): BinaryPrimitives.WriteDoubleLittleEndian(at, v); break;
            }
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int fmtSize = extensible ? 40 : 16;
        // The RIFF size stays 0, so these tests also need a reader that does not depend on it.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // Chunks start on even offsets, so an odd one is followed by a pad byte that its size does
        // not count: a size of 3 is followed by 4 bytes. A reader that forgets the pad byte misses
        // the next tag.
        if (padChunk > 0) { w.Write("LIST"u8); w.Write(padChunk); w.Write(new byte[padChunk + (padChunk & 1)]); }
        w.Write("fmt "u8); w.Write(fmtSize);
        // An extensible header puts 0xFFFE here and moves the real format number to the start of
        // the 16-byte sub-format further on.
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write(channels); w.Write(rate);
        w.Write(rate * channels * bps); w.Write((ushort)(channels * bps)); w.Write(bits);
        // The 22 counts what follows it: 2 bytes of bits, 4 of channel mask, 2 of format and 14 of
        // filler. With its own 2 bytes and the basic 16 that makes the 40 written as the chunk
        // size.
        if (extensible) { w.Write((ushort)22); w.Write(bits); w.Write(3); w.Write(format); w.Write(new byte[14]); }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// The last number is the error allowed for the sample size: 8-bit gets 1/64, two of its steps
    /// of 1/128, while 32-bit floats must come back as they were.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 1, 1f / 64)]
    [InlineData(1, 16, 1, 1e-4f)]
    [InlineData(1, 16, 2, 1e-4f)]
    [InlineData(1, 24, 1, 1e-6f)]
    [InlineData(1, 32, 2, 1e-6f)]
    [InlineData(3, 32, 1, 0f)]
    [InlineData(3, 64, 2, 1e-7f)]
    public void Reads_integer_and_float_samples_mono_and_stereo(int format, int bits, int channels, float tolerance)
    {
        foreach (bool extensible in new[] { false, true })
        {
            // The odd-sized chunk of 3 bytes comes before the format in each case, so skipping
            // unknown chunks and their padding is tested along with the samples.
            var clip = WavCodec.Decode(Wave((ushort)format, (ushort)channels, 44100, (ushort)bits, Ramp, extensible, padChunk: 3));
            Assert.Equal(channels, clip.Channels);
            Assert.Equal(44100, clip.SampleRate);
            Assert.Equal(Ramp.Length / channels, clip.Frames);
            for (int i = 0; i < Ramp.Length; i++) Assert.InRange(clip.Samples[i], Ramp[i] - tolerance - 1e-7f, Ramp[i] + tolerance + 1e-7f);
        }
    }

    public static TheoryData<string, byte[], string> Broken()
    {
        // In this plain file the format tag is at byte 12, its size at 16, its body at 20 to 35,
        // and the data tag at 36. The edits below count on these offsets.
        var good = Wave(1, 1, 44100, 16, Ramp);
        var truncatedFmt = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(truncatedFmt.AsSpan(16), 8);
        // The first 36 bytes hold the RIFF header and the whole format chunk, so the data chunk is
        // all that is missing.
        var noData = good[..36];
        var dataFirst = Wave(1, 1, 44100, 16, Ramp);
        // Swap the tag names so the data chunk comes where the format should be.
        "data"u8.CopyTo(dataFirst.AsSpan(12)); "fmt "u8.CopyTo(dataFirst.AsSpan(36));
        var fmtPastEnd = (byte[])good.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(fmtPastEnd.AsSpan(16), 1_000_000);
        var badAlign = (byte[])good.Clone();
        // Bytes 32 and 33 hold the block size, which is 2 for 16-bit mono, so 3 contradicts the
        // rest of the header.
        BinaryPrimitives.WriteUInt16LittleEndian(badAlign.AsSpan(32), 3);
        return new()
        {
            { "not a wave", "RIFF\0\0\0\0AVI LIST"u8.ToArray(), "not a RIFF WAVE" },
            { "empty", Array.Empty<byte>(), "not a RIFF WAVE" },
            { "format cut short", truncatedFmt, "format chunk is too short" },
            { "no data chunk", noData, "no sound data" },
            { "data before format", dataFirst, "before its format" },
            { "chunk past the end", fmtPastEnd, "past the end" },
            { "three channels", Wave(1, 3, 44100, 16, Ramp), "3 channels" },
            { "12-bit integers", Wave(1, 1, 44100, 12, Ramp), "not supported" },
            { "16-bit floats", Wave(3, 1, 44100, 16, Ramp), "not supported" },
            { "sample rate 0", Wave(1, 1, 0, 16, Ramp), "sample rate" },
            { "block size lies", badAlign, "block size" },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_fail_with_a_message_saying_what_is_wrong(string what, byte[] file, string message)
    {
        var e = Assert.Throws<FormatException>(() => WavCodec.Decode(file, what));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_float_file_with_nan_and_overload_reaches_the_mixer_clean()
    {
        // NaN and infinity become 0, while finite values out of range are clamped: 3 becomes 1 and
        // -7 becomes -1.
        var clip = WavCodec.Decode(Wave(3, 1, 48000, 32, new[] { float.NaN, 3f, -7f, float.PositiveInfinity, 0.5f }));
        Assert.Equal(new[] { 0f, 1f, -1f, 0f, 0.5f }, clip.Samples.ToArray());
    }

    /// <summary>
    /// The 16-bit case may be off by one and a half steps of 1/32767, about 0.00005; floats get no
    /// more than the tiny margin added in the loop.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f / 32767)]
    [InlineData(true, 0f)]
    public void What_we_write_reads_back(bool asFloat, float tolerance)
    {
        var tone = ToneSynth.Tone(300, 0.05f, Waveform.Triangle, amplitude: 0.9f, sampleRate: 48000);
        var back = WavCodec.Decode(WavCodec.Encode(tone, asFloat));
        Assert.Equal(tone.Frames, back.Frames);
        Assert.Equal(48000, back.SampleRate);
        for (int i = 0; i < tone.Frames; i++) Assert.InRange(back.Samples[i] - tone.Samples[i], -tolerance - 1e-6f, tolerance + 1e-6f);
    }

    [Fact]
    public void Sounds_read_ahead_are_the_clips_Get_hands_out_and_nothing_outside_the_content_folder_is_read()
    {
        using var folder = new SoundFolder("tone.wav", 0.2f, "ahead-outside.wav");
        var content = folder.Content;
        // Runs before the host exists, and must not throw although three of its four names are
        // broken, outside the folder or missing. Those three give null from Get later.
        AudioClips.ReadAhead(content.FullName, new[] { "sounds/tone.wav", "sounds/bad.wav", "../ahead-outside.wav", "sounds/missing.wav" });
        using var host = new HeadlessHost(new RuntimeOptions { ContentDir = content.FullName });

        var clip = AudioClips.Get("sounds/tone.wav");
        Assert.Equal(8820, clip!.Frames);
        Assert.Same(clip, AudioClips.Get("sounds/tone.wav"));
        Assert.Null(AudioClips.Get("sounds/bad.wav"));
        Assert.Null(AudioClips.Get("sounds/missing.wav"));
        Assert.Null(AudioClips.Get("../ahead-outside.wav"));
    }

    [Fact]
    public void Named_clips_come_from_recipes_or_from_wave_files_inside_the_content_folder()
    {
        using var folder = new SoundFolder("beep.wav", 0.1f, "outside.wav");
        var content = folder.Content;
        using var host = new HeadlessHost(new RuntimeOptions { ContentDir = content.FullName });
        // Counts the runs of the recipe. Two lookups must leave it at 1, which shows that the
        // first result is kept and handed out again.
        int made = 0;
        AudioClips.Register("test-blip", () => { made++; return ToneSynth.Tone(1000, 0.05f, name: "blip"); });

        Assert.Same(AudioClips.Get("test-blip"), AudioClips.Get("test-blip"));
        Assert.Equal(1, made);
        Assert.Equal(4410, AudioClips.Get("sounds/beep.wav")!.Frames);

        Assert.Null(AudioClips.Get("no-such-sound"));
        // Asked twice on purpose: Assert.Single below then shows that a missing name is logged
        // once, not at each lookup.
        Assert.Null(AudioClips.Get("no-such-sound"));
        Assert.Null(AudioClips.Get("../outside.wav"));
        Assert.Null(AudioClips.Get("sounds/bad.wav"));
        Assert.Single(Log.Captured, e => e.Text.Contains("no sound named 'no-such-sound'"));
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Error && e.Text.Contains("not inside the content folder"));
    }

    /// <summary>A content folder with one good sound and one broken one in sounds/, and a good one just outside it.</summary>
    sealed class SoundFolder : IDisposable
    {
        readonly string _outside;
        /// <summary>
        /// The directory is made by the initializer, which runs before the constructor body that
        /// writes into it.
        /// </summary>
        public DirectoryInfo Content { get; } = Directory.CreateTempSubdirectory("cr-sounds-");

        public SoundFolder(string good, float seconds, string outside)
        {
            var tone = WavCodec.Encode(ToneSynth.Tone(500, seconds));
            Directory.CreateDirectory(Path.Combine(Content.FullName, "sounds"));
            File.WriteAllBytes(Path.Combine(Content.FullName, "sounds", good), tone);
            File.WriteAllBytes(Path.Combine(Content.FullName, "sounds", "bad.wav"), "RIFF nonsense"u8.ToArray());
            // This file lands in the parent directory, which other sound folders share, so each
            // test passes a name of its own. Two folders alive with the same name would overwrite
            // and delete each other's file.
            _outside = Path.Combine(Content.Parent!.FullName, outside);
            File.WriteAllBytes(_outside, tone);
        }

        public void Dispose()
        {
            // The outside file is not under the content folder, so the recursive delete would
            // leave it behind.
            File.Delete(_outside);
            Content.Delete(true);
        }
    }
    /// <summary>A 16-bit sound file stays 16-bit in memory (half of floats), and the mixer plays it exactly as it would
    /// play the same sound held as floats: mono and stereo, resampled, panned, looped past its end.</summary>
    [Theory]
    [InlineData(1, 1f, 0f, false)]
    [InlineData(2, 1f, 0f, false)]
    [InlineData(1, 0.73f, -0.4f, true)]
    [InlineData(2, 1.9f, 0.6f, true)]
    public void A_16_bit_file_is_kept_as_16_bit_and_mixes_as_its_floats_would(int channels, float pitch, float pan, bool loop)
    {
        var tone = ToneSynth.Tone(440, 0.03f, Waveform.Triangle, amplitude: 0.8f, sampleRate: 22050);
        var samples = new float[tone.Frames * channels];
        // The second channel is inverted and at half level, so swapped or merged channels would
        // change the samples.
        for (int f = 0; f < tone.Frames; f++)
            for (int c = 0; c < channels; c++) samples[f * channels + c] = tone.Samples[f] * (c == 0 ? 1f : -0.5f);
        var file = WavCodec.Decode(Wave(1, (ushort)channels, 22050, 16, samples));
        Assert.True(file.Is16Bit);
        // Built from the decoded samples, not from the tone, so both clips carry the same rounding
        // to 16 bits and the mixes can be compared for exact equality.
        var floats = new AudioClip("floats", file.Samples.ToArray(), channels, 22050);
        Assert.False(floats.Is16Bit);

        // Each clip gets a new mixer, so no earlier voice can affect the block. Pitch and pan are
        // set on the playing voice before the first Mix.
        float[] Mixed(AudioClip clip)
        {
            var mixer = new AudioMixer();
            var v = mixer.Play(clip, 0.9f, loop);
            v.Pitch = pitch;
            v.Pan = pan;
            var block = new float[2 * 4096];
            mixer.Mix(block);
            return block;
        }
        var expected = Mixed(floats);
        // Two silent blocks would also be equal, so this makes sure that something was mixed.
        Assert.Contains(expected, x => MathF.Abs(x) > 0.1f);
        Assert.Equal(expected, Mixed(file));
    }
}
