using Raylib_cs;

namespace CragRescue.Engine.Audio;

/// <summary>
/// The window's output: one raylib audio stream of stereo floats, refilled from the mixer whenever raylib
/// has played a buffer. Only the window host makes one (raylib must not be touched headless). Without a
/// sound device the stream never opens: we say so once and keep mixing by time, silently.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per stream buffer: 2048 at 48 kHz is 43 ms, comfortably more than a frame.</summary>
    public const int BufferFrames = 2048;

    // Raylib plays a centred stream at 0.6875 of its level; the stream volume gives that back so a full-scale
    // mix leaves the speakers at full scale.
    const float CentredStreamGain = 0.6875f;

    AudioStream _stream;
    bool _open, _deviceOpened;
    readonly float[] _block = new float[BufferFrames * 2];
    readonly NullAudioOutput _silent = new();

    public bool IsAudible => _open;

    /// <summary>Buffers handed to raylib so far (a stuck stream shows as a count that stops growing).</summary>
    public long BuffersFed { get; private set; }

    Task? _opening;
    int _openingRate;

    /// <summary>Starts opening the sound device on a worker (it takes 10 to 20 ms) while the window comes up;
    /// <see cref="Open"/> at that rate then waits for it. Raylib's sound and its window share nothing.</summary>
    public void BeginOpen(int sampleRate)
    {
        _openingRate = sampleRate;
        _opening = Task.Factory.StartNew(() => OpenNow(sampleRate), TaskCreationOptions.LongRunning);
    }

    public void Open(int sampleRate)
    {
        if (AwaitOpening() is int rate)
        {
            if (rate == sampleRate) return;
            Dispose(); // opened ahead at another rate: open again at this one
        }
        OpenNow(sampleRate);
    }

    /// <summary>Waits for an open begun by <see cref="BeginOpen"/>: the rate it opened at, or null when none was pending.</summary>
    int? AwaitOpening()
    {
        if (_opening is not { } opening) return null;
        _opening = null;
        opening.GetAwaiter().GetResult();
        return _openingRate;
    }

    void OpenNow(int sampleRate)
    {
        _silent.Open(sampleRate);
        try
        {
            Raylib.InitAudioDevice();
            _deviceOpened = Raylib.IsAudioDeviceReady();
            if (!_deviceOpened)
            {
                Log.Info("No audio device could be opened: the game runs without sound.");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                Log.Info("The audio stream could not be opened: the game runs without sound.");
                return;
            }
            Raylib.SetAudioStreamVolume(_stream, 1f / CentredStreamGain);
            Raylib.PlayAudioStream(_stream);
            _open = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Sound is unavailable (" + e.Message + "): the game runs without sound.");
        }
    }

    public unsafe void Pump(AudioMixer mixer, float elapsedSeconds)
    {
        if (!_open)
        {
            _silent.Pump(mixer, elapsedSeconds);
            return;
        }
        // Both halves may be empty after a hitch; never loop more than that.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Mix(_block);
            fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            BuffersFed++;
        }
    }

    public void Dispose()
    {
        AwaitOpening();
        if (_open)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _open = false;
        }
        if (_deviceOpened)
        {
            Raylib.CloseAudioDevice();
            _deviceOpened = false;
        }
    }
}
