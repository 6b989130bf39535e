using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Raylib's audio device fed by the game's own mixer: one stereo stream, refilled from
/// <see cref="SoftwareMixer.Render"/> on the game's thread whenever the device has played a
/// block (<see cref="Pump"/>, once a window frame, also while the pause menu is open).
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    // Frames per block: the device holds two, so sound leads the picture by 35 to 70 ms, and a
    // window frame may take up to a block's length before the device runs dry.
    private const int BlockFrames = 1536;

    private readonly SoftwareMixer _mixer = new();
    private readonly float[] _mix = new float[BlockFrames * 2];
    private readonly short[] _block = new short[BlockFrames * 2];
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudio()
    {
    }

    /// <summary>The mixer the scene plays through.</summary>
    public SoftwareMixer Mixer => _mixer;

    /// <summary>
    /// Opens the sound device and gives the scene the mixer that feeds it. With no usable device
    /// the scene keeps its silent backend, one line says so, and null comes back. Dispose the
    /// result after the scene.
    /// </summary>
    public static RaylibAudio? Attach(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Raylib's own complaint about a missing device would add a second line; ours says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool quiet = AlsaErrors.Silence();
        Raylib.InitAudioDevice();
        if (quiet) AlsaErrors.Restore();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened: the game runs silently.");
            return null;
        }
        var audio = new RaylibAudio();
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        audio._stream = Raylib.LoadAudioStream(SoftwareMixer.SampleRate, 16, 2);
        audio.Pump();
        Raylib.PlayAudioStream(audio._stream);
        scene.Audio = audio._mixer;
        return audio;
    }

    /// <summary>Refills every block the device has played since the last call.</summary>
    public void Pump()
    {
        if (_disposed) return;
        // Two blocks at most: the device holds no more, and a long stall is not made up for.
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(_stream); n++)
        {
            _mixer.Render(_mix);
            for (int i = 0; i < _mix.Length; i++) _block[i] = (short)(_mix[i] * short.MaxValue);
            fixed (short* data = _block) Raylib.UpdateAudioStream(_stream, data, BlockFrames);
        }
    }

    /// <summary>Stops the device from playing (another window plays the game meanwhile), or lets it go on.</summary>
    public void Suspend(bool suspended)
    {
        if (_disposed) return;
        if (suspended) Raylib.PauseAudioStream(_stream);
        else Raylib.ResumeAudioStream(_stream);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// ALSA prints a few dozen lines of its own while it looks for a device that is not there.
/// While the device opens, a handler that drops them is put in; the default comes back after.
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private const string Library = "libasound.so.2";

    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return snd_lib_error_set_handler(&Drop) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public static void Restore()
    {
        try
        {
            snd_lib_error_set_handler(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // ALSA's handler is variadic; the named arguments arrive as usual and the rest are ignored.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(byte* file, int line, byte* function, int err, byte* format)
    {
    }

    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
