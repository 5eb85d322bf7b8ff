namespace CragRescue.SoundGen.Tests;

/// <summary>
/// The tests' own reader for the committed files, written apart from the tool's so that a fault in the
/// tool's writer cannot hide behind the same fault in its reader. It accepts exactly the plain form the
/// game's loader expects: RIFF, a 16-byte PCM "fmt " chunk, then "data".
/// </summary>
public sealed class Pcm
{
    public required int Rate { get; init; }

    public required double[][] Channels { get; init; }

    public int Frames => Channels[0].Length;

    public double Seconds => (double)Frames / Rate;

    public static Pcm Read(byte[] b)
    {
        string Tag(int o) => System.Text.Encoding.ASCII.GetString(b, o, 4);
        int I32(int o) => b[o] | b[o + 1] << 8 | b[o + 2] << 16 | b[o + 3] << 24;
        int I16(int o) => (short)(b[o] | b[o + 1] << 8);

        Assert.True(b.Length >= 44, "shorter than a WAV header");
        Assert.Equal("RIFF", Tag(0));
        Assert.Equal(b.Length - 8, I32(4));
        Assert.Equal("WAVE", Tag(8));
        Assert.Equal("fmt ", Tag(12));
        Assert.Equal(16, I32(16));
        Assert.Equal(1, I16(20));
        int channels = I16(22);
        int rate = I32(24);
        Assert.Equal(rate * channels * 2, I32(28));
        Assert.Equal(channels * 2, I16(32));
        Assert.Equal(16, I16(34));
        Assert.Equal("data", Tag(36));
        int bytes = I32(40);
        Assert.Equal(b.Length - 44, bytes);
        Assert.Equal(0, bytes % (channels * 2));

        int frames = bytes / (channels * 2);
        var data = new double[channels][];
        for (int c = 0; c < channels; c++)
        {
            data[c] = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                data[c][i] = I16(44 + (i * channels + c) * 2) / 32768.0;
            }
        }

        return new Pcm { Rate = rate, Channels = data };
    }

    public double Peak => Channels.Max(ch => ch.Max(Math.Abs));

    public double[] Mono()
    {
        var m = new double[Frames];
        foreach (var ch in Channels)
        {
            for (int i = 0; i < m.Length; i++)
            {
                m[i] += ch[i] / Channels.Length;
            }
        }

        return m;
    }

    /// <summary>RMS of samples [from, to) of a channel, in dBFS.</summary>
    public static double RmsDb(double[] x, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            sum += x[i] * x[i];
        }

        return 10 * Math.Log10(sum / Math.Max(1, to - from) + 1e-30);
    }
}
