using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spokes.Platform;

namespace Spokes.Desktop;

/// <summary>
/// Raylib's audio device as the scene's audio backend. Each clip is loaded once; each source
/// plays through an alias of it (shared samples, its own volume, pitch and play position).
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private RaylibAudio()
    {
    }

    /// <summary>
    /// Opens the sound device and gives it to the scene. With no usable device the scene keeps its
    /// silent backend, one line says so, and null comes back. Dispose the result after the scene.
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
        scene.Audio = audio;
        return audio;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return new Voice(this, clip, Raylib.LoadSoundAlias(SoundFor(clip)));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var sound in _sounds.Values) Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        int count = clip.Samples.Length;
        // Raylib copies the wave into the sound, so the buffer is ours to free afterwards.
        var data = (short*)Raylib.MemAlloc((uint)Math.Max(2, count * sizeof(short)));
        clip.Samples.AsSpan().CopyTo(new Span<short>(data, count));
        var wave = new Wave
        {
            SampleCount = (uint)count,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.MemFree(data);
        _sounds[clip] = sound;
        return sound;
    }

    private sealed class Voice(RaylibAudio owner, AudioClip clip, Sound sound) : IAudioVoice
    {
        private bool _disposed;

        public AudioClip Clip => clip;

        public bool IsPlaying => !_disposed && !owner._disposed && Raylib.IsSoundPlaying(sound);

        public void Play(float volume, float pitch)
        {
            if (Dead) return;
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, DeviceRate(pitch));
            Raylib.PlaySound(sound);
        }

        public void Stop()
        {
            if (!Dead) Raylib.StopSound(sound);
        }

        public void Pause()
        {
            if (!Dead) Raylib.PauseSound(sound);
        }

        public void Resume()
        {
            if (!Dead) Raylib.ResumeSound(sound);
        }

        public void SetVolume(float volume)
        {
            if (!Dead) Raylib.SetSoundVolume(sound, volume);
        }

        public void SetPitch(float pitch)
        {
            if (!Dead) Raylib.SetSoundPitch(sound, DeviceRate(pitch));
        }

        public void Advance(float realSeconds)
        {
        }

        public void Dispose()
        {
            if (Dead)
            {
                _disposed = true;
                return;
            }
            _disposed = true;
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }

        private bool Dead => _disposed || owner._disposed;

        // The device cannot play backwards or stand still: it plays at the size of the pitch, within reason.
        private static float DeviceRate(float pitch) => Math.Clamp(MathF.Abs(pitch), 0.05f, 4f);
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
