using System.Runtime.InteropServices;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using Raylib_cs;

namespace BusBay.Desktop;

/// <summary>What the sound device can do for one playing source (a voice).</summary>
public interface IVoice : IDisposable
{
    void Play();
    void Stop();
    void Pause();
    void Resume();
    bool IsPlaying { get; }
    void SetVolume(float volume);
    /// <summary>Keeps a streamed voice fed; called every frame while it plays.</summary>
    void Update();
}

/// <summary>Makes voices for clips: looping ones stream seamlessly, one-shots play once per start.</summary>
public interface IAudioDevice : IDisposable
{
    bool Available { get; }
    IVoice? CreateVoice(AudioClip clip, bool loop);
}

/// <summary>
/// Turns the active scene's audio sources into sound: looping clips (music) stream so the loop is seamless,
/// one-shot clips play once per play request (every Play counts). Stop, pause and volume follow the source; a
/// one-shot that has ended is reported back to its source. Without an audio device nothing plays and nothing fails.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly IAudioDevice _device;
    private readonly List<AudioSource> _sources = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private Scene? _scene;
    private int _version = -1;

    public AudioPlayer(Log log) : this(new RaylibAudioDevice(), log) { }

    public AudioPlayer(IAudioDevice device, Log log)
    {
        _device = device;
        if (!device.Available) log.Warning("No audio device: the game runs silent.");
    }

    public bool Available => _device.Available;

    /// <summary>Voices playing now (for tests).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>The player's volumes (0–1) by group, applied on top of each source's own; a change is heard at once.</summary>
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float InterfaceVolume { get; set; } = 1f;

    private float GroupVolume(AudioGroup group) => group switch
    {
        AudioGroup.Music => MusicVolume,
        AudioGroup.Interface => InterfaceVolume,
        _ => EffectsVolume,
    };

    public void Update(Scene? scene)
    {
        if (!_device.Available) return;
        if (!ReferenceEquals(scene, _scene))
        {
            StopAll();
            _scene = scene;
            _version = -1;
        }
        if (scene is null) return;
        if (_version != scene.StructureVersion) Collect(scene);

        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            bool live = s.Enabled && s.Owner.ActiveInHierarchy && !s.Owner.IsDestroyed;
            if (_voices.TryGetValue(s, out var v) && !v.Plays(s.Clip, s.Loop))
            {
                // The source was given another clip (or switched looping): start over with it.
                v.Dispose();
                _voices.Remove(s);
                v = null;
            }
            if (v is null)
            {
                if (!live || s.Clip is null || s.Clip.Samples.Length == 0 || (!s.IsPlaying && s.PlayCount == 0)) continue;
                var raw = _device.CreateVoice(s.Clip, s.Loop);
                if (raw is null) continue;
                v = new Voice(raw, s.Clip, s.Loop);
                _voices[s] = v;
            }
            v.Follow(s, live, GroupVolume(s.Group));
        }
    }

    private void Collect(Scene scene)
    {
        _version = scene.StructureVersion;
        _sources.Clear();
        var all = scene.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var comps = all[i].Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is AudioSource s) _sources.Add(s);
        }
        // Voices of sources that are gone stop and are freed.
        _gone.Clear();
        foreach (var s in _voices.Keys)
            if (s.Owner.IsDestroyed || !_sources.Contains(s)) _gone.Add(s);
        foreach (var s in _gone)
        {
            _voices[s].Dispose();
            _voices.Remove(s);
        }
    }

    private void StopAll()
    {
        foreach (var v in _voices.Values) v.Dispose();
        _voices.Clear();
        _sources.Clear();
    }

    public void Dispose()
    {
        StopAll();
        _device.Dispose();
    }

    /// <summary>One source's voice and what of the source it has followed so far.</summary>
    private sealed class Voice : IDisposable
    {
        private readonly IVoice _voice;
        private readonly AudioClip _clip;
        private readonly bool _loop;
        private bool _paused;
        private float _volume = -1f;
        private int _playCount;

        public Voice(IVoice voice, AudioClip clip, bool loop)
        {
            _voice = voice;
            _clip = clip;
            _loop = loop;
        }

        public bool Plays(AudioClip? clip, bool loop) => ReferenceEquals(clip, _clip) && loop == _loop;

        public void Follow(AudioSource s, bool live, float groupVolume)
        {
            float volume = Math.Clamp(s.Volume, 0f, 1f) * Math.Clamp(groupVolume, 0f, 1f);
            if (volume != _volume)
            {
                _volume = volume;
                _voice.SetVolume(volume);
            }
            if (!live || (!s.IsPlaying && !s.IsPaused))
            {
                if (_voice.IsPlaying || _paused) _voice.Stop();
                _paused = false;
                _playCount = s.PlayCount;
                return;
            }
            if (s.IsPaused)
            {
                if (_voice.IsPlaying) { _voice.Pause(); _paused = true; }
                return;
            }
            if (s.PlayCount != _playCount)
            {
                // A new play request starts the clip from the top.
                _playCount = s.PlayCount;
                _voice.Stop();
                _voice.Play();
                _paused = false;
            }
            else if (_paused)
            {
                _voice.Resume();
                _paused = false;
            }
            else if (!_voice.IsPlaying)
            {
                if (_loop) _voice.Play();
                else s.MarkFinished();
            }
            if (_loop) _voice.Update();
        }

        public void Dispose()
        {
            _voice.Stop();
            _voice.Dispose();
        }
    }
}

/// <summary>The real sound device: music streams from an in-memory wave file, one-shots are sounds. A wave file is
/// made per set of samples, not per clip (every scene wraps the shared music in clips of its own), and is freed as
/// soon as no stream plays from it, so the unmanaged copies never outgrow the music of the scene on screen.</summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<short[], WaveData> _waves = new();

    public RaylibAudioDevice()
    {
        try
        {
            Raylib.InitAudioDevice();
            Available = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Available = false;
        }
    }

    public bool Available { get; }

    public IVoice? CreateVoice(AudioClip clip, bool loop)
    {
        if (!Available || clip.Samples.Length == 0) return null;
        int rate = Math.Max(clip.SampleRate, 1);
        if (!loop)
        {
            // The sound takes its own copy in the device's format, so the samples are lent only for the call.
            Sound sound;
            fixed (short* p = clip.Samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)rate, SampleSize = 16, Channels = 1, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            return sound.Stream.Buffer == IntPtr.Zero ? null : new SoundVoice(sound);
        }
        var wav = Acquire(clip.Samples, rate);
        byte* ext = stackalloc byte[] { (byte)'.', (byte)'w', (byte)'a', (byte)'v', 0 };
        // The stream reads the file while it plays: it stays in memory until the last stream of it is unloaded.
        var music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)wav.Data, wav.Bytes);
        if (music.Stream.Buffer == IntPtr.Zero)
        {
            Release(clip.Samples);
            return null;
        }
        music.Looping = true;
        return new MusicVoice(music, this, clip.Samples);
    }

    /// <summary>The samples as a 16-bit mono wave file in unmanaged memory, shared by every stream of them.</summary>
    private WaveData Acquire(short[] samples, int rate)
    {
        if (_waves.TryGetValue(samples, out var d))
        {
            d.Users++;
            return d;
        }
        int dataBytes = samples.Length * 2;
        int total = 44 + dataBytes;
        var mem = Marshal.AllocHGlobal(total);
        var span = new Span<byte>((void*)mem, total);
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);       // PCM
        BitConverter.TryWriteBytes(span[22..], (short)1);       // mono
        BitConverter.TryWriteBytes(span[24..], rate);
        BitConverter.TryWriteBytes(span[28..], rate * 2);
        BitConverter.TryWriteBytes(span[32..], (short)2);
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(span[44..]);
        d = new WaveData { Data = mem, Bytes = total, Users = 1 };
        _waves[samples] = d;
        return d;
    }

    /// <summary>A stream of these samples was unloaded: the file goes when no other stream reads it.</summary>
    private void Release(short[] samples)
    {
        if (!_waves.TryGetValue(samples, out var d) || --d.Users > 0) return;
        _waves.Remove(samples);
        Marshal.FreeHGlobal(d.Data);
    }

    private sealed class WaveData
    {
        public IntPtr Data;
        public int Bytes;
        public int Users;
    }

    public void Dispose()
    {
        if (Available) Raylib.CloseAudioDevice();
        foreach (var w in _waves.Values) Marshal.FreeHGlobal(w.Data);
        _waves.Clear();
    }

    private sealed class MusicVoice : IVoice
    {
        private Music _music;
        private readonly RaylibAudioDevice _device;
        private readonly short[] _samples;
        private bool _disposed;

        public MusicVoice(Music music, RaylibAudioDevice device, short[] samples)
        {
            _music = music;
            _device = device;
            _samples = samples;
        }

        public void Play() => Raylib.PlayMusicStream(_music);
        public void Stop() => Raylib.StopMusicStream(_music);
        public void Pause() => Raylib.PauseMusicStream(_music);
        public void Resume() => Raylib.ResumeMusicStream(_music);
        public bool IsPlaying => Raylib.IsMusicStreamPlaying(_music);
        public void SetVolume(float volume) => Raylib.SetMusicVolume(_music, volume);
        public void Update() => Raylib.UpdateMusicStream(_music);

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.UnloadMusicStream(_music);
            _device.Release(_samples);
        }
    }

    private sealed class SoundVoice : IVoice
    {
        private readonly Sound _sound;
        private bool _disposed;

        public SoundVoice(Sound sound) => _sound = sound;

        public void Play() => Raylib.PlaySound(_sound);
        public void Stop() => Raylib.StopSound(_sound);
        public void Pause() => Raylib.PauseSound(_sound);
        public void Resume() => Raylib.ResumeSound(_sound);
        public bool IsPlaying => Raylib.IsSoundPlaying(_sound);
        public void SetVolume(float volume) => Raylib.SetSoundVolume(_sound, volume);
        public void Update() { }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.UnloadSound(_sound);
        }
    }
}
