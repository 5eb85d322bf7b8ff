using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Analysis;

/// <summary>
/// A picture of a clip, for checking by eye on a machine that cannot play it: the waveform's envelope on
/// top (1 s ticks), and under it a spectrogram on a logarithmic frequency axis from 40 Hz to Nyquist, with
/// faint lines at 100 Hz, 1 kHz and 10 kHz; the loudest point is white, 80 dB below it is black.
/// </summary>
public static class Spectrogram
{
    const int WaveHeight = 90;
    const int SpectrumHeight = 360;

    /// <summary>Draws the clip, or the part of it from <paramref name="from"/> to <paramref name="to"/> seconds.</summary>
    public static byte[] Render(double[][] channels, int rate, double from = 0, double to = double.PositiveInfinity, int maxWidth = 1400)
    {
        int first = Math.Clamp((int)(from * rate), 0, channels[0].Length);
        int n = Math.Clamp((int)Math.Min(to * rate, channels[0].Length), first + 1, channels[0].Length) - first;
        var mono = new double[n];
        foreach (var ch in channels)
        {
            for (int i = 0; i < n; i++)
            {
                mono[i] += ch[first + i] / channels.Length;
            }
        }

        int size = rate > 30000 ? 2048 : 1024;
        int hop = Math.Max(32, (int)Math.Ceiling((double)n / maxWidth));
        int width = Math.Max(1, (int)Math.Ceiling((double)n / hop));
        int height = WaveHeight + SpectrumHeight;
        var rgb = new byte[width * height * 3];

        var columns = new double[width][];
        double max = 1e-12;
        for (int x = 0; x < width; x++)
        {
            columns[x] = Fft.Magnitudes(mono, x * hop - size / 2, size);
            max = Math.Max(max, columns[x].Max());
        }

        double lowHz = 40, highHz = rate / 2.0;
        for (int x = 0; x < width; x++)
        {
            // Waveform envelope: the peak of this column's samples, drawn symmetrically about the middle.
            double peak = 0;
            for (int i = x * hop; i < Math.Min(n, (x + 1) * hop); i++)
            {
                peak = Math.Max(peak, Math.Abs(mono[i]));
            }

            int half = (int)(peak * (WaveHeight / 2 - 2));
            bool tick = (x * hop) / rate != ((x + 1) * hop) / rate;
            for (int y = 0; y < WaveHeight; y++)
            {
                bool on = Math.Abs(y - WaveHeight / 2) <= half;
                byte v = on ? (byte)200 : tick && y > WaveHeight - 8 ? (byte)255 : (byte)20;
                Set(rgb, width, x, y, v, on ? (byte)220 : v, on ? (byte)140 : v);
            }

            for (int y = 0; y < SpectrumHeight; y++)
            {
                double frac = 1 - (double)y / (SpectrumHeight - 1);
                double hz = lowHz * DetMath.Exp(frac * DetMath.Log(highHz / lowHz));
                double bin = hz * size / rate;
                int b0 = Math.Min((int)bin, size / 2 - 1);
                double f = bin - b0;
                double mag = columns[x][b0] * (1 - f) + columns[x][b0 + 1] * f;
                double db = 20 * DetMath.Log10(mag / max + 1e-12);
                double level = Math.Clamp((db + 80) / 80, 0, 1);
                var (r, g, bl) = Palette(level);
                double prevHz = lowHz * DetMath.Exp((1 - (double)(y + 1) / (SpectrumHeight - 1)) * DetMath.Log(highHz / lowHz));
                bool grid = (hz >= 100 && prevHz < 100) || (hz >= 1000 && prevHz < 1000) || (hz >= 10000 && prevHz < 10000);
                if (grid)
                {
                    (r, g, bl) = ((byte)Math.Min(255, r + 60), (byte)Math.Min(255, g + 60), (byte)Math.Min(255, bl + 60));
                }

                Set(rgb, width, x, WaveHeight + y, r, g, bl);
            }
        }

        return Png.Encode(width, height, rgb);
    }

    static (byte, byte, byte) Palette(double v)
    {
        // black → deep blue → magenta → orange → yellow → white
        double[][] stops = [[0, 0, 0], [20, 10, 90], [150, 30, 130], [240, 110, 30], [250, 220, 60], [255, 255, 255]];
        double p = v * (stops.Length - 1);
        int i = Math.Min((int)p, stops.Length - 2);
        double f = p - i;
        return ((byte)(stops[i][0] + (stops[i + 1][0] - stops[i][0]) * f),
            (byte)(stops[i][1] + (stops[i + 1][1] - stops[i][1]) * f),
            (byte)(stops[i][2] + (stops[i + 1][2] - stops[i][2]) * f));
    }

    static void Set(byte[] rgb, int width, int x, int y, byte r, byte g, byte b)
    {
        int o = (y * width + x) * 3;
        rgb[o] = r;
        rgb[o + 1] = g;
        rgb[o + 2] = b;
    }
}
