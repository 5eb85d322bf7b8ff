using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Music;

/// <summary>
/// Plays songs. A loop is laid down three times in a row, room included, and the middle pass is kept: its
/// start already carries the tails of the notes and the echoes of the room from the end of the pass before,
/// and its end runs into the start of the pass after, so the last sample of the file flows into the first
/// as if the tune simply went round. A one-shot (a jingle) is played once and left to ring out.
/// </summary>
public static class Sequencer
{
    /// <summary>The rate the instruments play at; loops are written at half of it.</summary>
    public const int RenderRate = Audio.EffectRate;

    public static double[][] RenderLoop(Song song)
    {
        int loop = LoopSamples(song);
        var (left, right) = Lay(song, 3, 4.0);
        return
        [
            Decimator.Halve(left, loop, loop / 2),
            Decimator.Halve(right, loop, loop / 2),
        ];
    }

    /// <summary>The song once, mono, followed by <paramref name="tailSeconds"/> of ring-out.</summary>
    public static double[] RenderOnce(Song song, double tailSeconds)
    {
        var (left, right) = Lay(song, 1, tailSeconds);
        var mono = new double[left.Length];
        for (int i = 0; i < mono.Length; i++)
        {
            mono[i] = 0.5 * (left[i] + right[i]);
        }

        return mono;
    }

    public static int LoopSamples(Song song)
    {
        double exact = song.LoopSeconds * RenderRate;
        int loop = (int)Math.Round(exact);
        if (Math.Abs(loop - exact) > 1e-6 || loop % 2 != 0)
        {
            throw new InvalidOperationException($"{song.Name}: the loop must be a whole, even number of samples ({exact})");
        }

        return loop;
    }

    static (double[] Left, double[] Right) Lay(Song song, int passes, double tailSeconds)
    {
        int loop = LoopSamples(song);
        int length = passes * loop + (int)(tailSeconds * RenderRate);
        var dryL = new double[length];
        var dryR = new double[length];
        var sendL = new double[length];
        var sendR = new double[length];

        foreach (var track in song.Tracks)
        {
            double angle = (Math.Clamp(track.Pan, -1, 1) + 1) * 0.125;
            double gl = DetMath.CosTurns(angle) * track.Gain;
            double gr = DetMath.SinTurns(angle) * track.Gain;
            ulong trackSeed = Rng.Hash(song.Name + "/" + track.Name);
            for (int n = 0; n < track.Notes.Count; n++)
            {
                var note = track.Notes[n];
                // The seed belongs to the note, not to the pass: every pass must play it identically.
                var rng = new Rng(trackSeed ^ ((ulong)(n + 1) * 0xD1B54A32D192ED03UL));
                double shift = rng.Bipolar() * track.Looseness;
                double velocity = note.Velocity * (1 + 0.05 * rng.Bipolar());
                double gate = note.Length * song.SecondsPerBeat * track.Articulation;
                var voice = track.Instrument.Render(note.Midi, velocity, gate, rng, RenderRate);
                for (int pass = 0; pass < passes; pass++)
                {
                    double start = (pass * song.LoopBeats + note.Beat) * song.SecondsPerBeat + Math.Max(shift, -note.Beat * song.SecondsPerBeat);
                    int s0 = (int)Math.Round(start * RenderRate);
                    for (int i = 0; i < voice.Length; i++)
                    {
                        int j = s0 + i;
                        if (j >= length)
                        {
                            break;
                        }

                        double v = voice[i];
                        dryL[j] += v * gl;
                        dryR[j] += v * gr;
                        sendL[j] += v * gl * track.Send;
                        sendR[j] += v * gr * track.Send;
                    }
                }
            }
        }

        var room = new Reverb(song.RoomSize, song.RoomDamp, RenderRate);
        var cutL = Biquad.HighPass(30, 0.7071, RenderRate);
        var cutR = Biquad.HighPass(30, 0.7071, RenderRate);
        for (int i = 0; i < length; i++)
        {
            var (wl, wr) = room.Process(sendL[i], sendR[i]);
            dryL[i] = cutL.Process(dryL[i] + wl);
            dryR[i] = cutR.Process(dryR[i] + wr);
        }

        return (dryL, dryR);
    }
}
