using System.Runtime.InteropServices;
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using Raylib_cs;

namespace BusBay.Desktop;

/// <summary>
/// Turns the active scene's audio sources into sound: looping clips (music) stream from an in-memory wave
/// file so the loop is seamless, one-shot clips play as sounds, once per play request. Stop, pause and volume
/// follow the source. Without an audio device nothing is played and nothing fails.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    private readonly List<AudioSource> _sources = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly List<ClipData> _clips = new();
    private Scene? _scene;
    private int _version = -1;

    public AudioPlayer(Log log)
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
        if (!Available) log.Warning("No audio device: the game runs silent.");
    }

    public bool Available { get; }

    public void Update(Scene? scene)
    {
        if (!Available) return;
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
                if (!live || s.Clip is null || (!s.IsPlaying && s.PlayCount == 0)) continue;
                v = new Voice(s.Clip, s.Loop) { PlayCount = 0 };
                if (!v.Load(ClipFor(s.Clip))) continue;
                _voices[s] = v;
            }
            v.Follow(s, live);
        }
    }

    private ClipData ClipFor(AudioClip clip)
    {
        if (clip.HostData is ClipData d) return d;
        d = new ClipData(clip);
        clip.HostData = d;
        _clips.Add(d);
        return d;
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
        if (!Available) return;
        StopAll();
        foreach (var d in _clips) d.Dispose();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A clip as a wave file in unmanaged memory (the music stream reads from it while it plays).</summary>
    private sealed class ClipData : IDisposable
    {
        public readonly AudioClip Clip;
        public IntPtr Wav;
        public int WavBytes;

        public ClipData(AudioClip clip)
        {
            Clip = clip;
            var samples = clip.Samples;
            int dataBytes = samples.Length * 2;
            WavBytes = 44 + dataBytes;
            Wav = Marshal.AllocHGlobal(WavBytes);
            var span = new Span<byte>((void*)Wav, WavBytes);
            int rate = Math.Max(clip.SampleRate, 1);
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
        }

        public void Dispose()
        {
            if (Wav != IntPtr.Zero) Marshal.FreeHGlobal(Wav);
            Wav = IntPtr.Zero;
        }
    }

    /// <summary>What one source is playing.</summary>
    private sealed class Voice : IDisposable
    {
        private readonly bool _loop;
        private Music _music;
        private Sound _sound;
        private bool _loaded;
        private bool _paused;
        private float _volume = -1f;
        public int PlayCount;

        private readonly AudioClip _clip;

        public Voice(AudioClip clip, bool loop)
        {
            _clip = clip;
            _loop = loop;
        }

        public bool Plays(AudioClip? clip, bool loop) => ReferenceEquals(clip, _clip) && loop == _loop;

        public bool Load(ClipData data)
        {
            if (data.Clip.Samples.Length == 0) return false;
            var ext = ".wav"u8;
            fixed (byte* e = ext)
            {
                byte* z = stackalloc byte[5];
                for (int i = 0; i < 4; i++) z[i] = e[i];
                z[4] = 0;
                if (_loop)
                {
                    _music = Raylib.LoadMusicStreamFromMemory((sbyte*)z, (byte*)data.Wav, data.WavBytes);
                    if (_music.Stream.Buffer == IntPtr.Zero) return false;
                    _music.Looping = true;
                }
                else
                {
                    var wave = Raylib.LoadWaveFromMemory((sbyte*)z, (byte*)data.Wav, data.WavBytes);
                    if (wave.Data == null) return false;
                    _sound = Raylib.LoadSoundFromWave(wave);
                    Raylib.UnloadWave(wave);
                    if (_sound.Stream.Buffer == IntPtr.Zero) return false;
                }
            }
            _loaded = true;
            return true;
        }

        public void Follow(AudioSource s, bool live)
        {
            if (!_loaded) return;
            float volume = Math.Clamp(s.Volume, 0f, 1f);
            if (volume != _volume)
            {
                _volume = volume;
                if (_loop) Raylib.SetMusicVolume(_music, volume);
                else Raylib.SetSoundVolume(_sound, volume);
            }
            if (_loop) FollowMusic(s, live);
            else FollowSound(s, live);
        }

        private void FollowMusic(AudioSource s, bool live)
        {
            bool playing = Raylib.IsMusicStreamPlaying(_music);
            if (!live || (!s.IsPlaying && !s.IsPaused))
            {
                if (playing || _paused) Raylib.StopMusicStream(_music);
                _paused = false;
                PlayCount = s.PlayCount;
                return;
            }
            if (s.IsPaused)
            {
                if (playing) { Raylib.PauseMusicStream(_music); _paused = true; }
                return;
            }
            if (s.PlayCount != PlayCount)
            {
                // A new play request starts the music from the top.
                PlayCount = s.PlayCount;
                Raylib.StopMusicStream(_music);
                Raylib.PlayMusicStream(_music);
                _paused = false;
            }
            else if (_paused)
            {
                Raylib.ResumeMusicStream(_music);
                _paused = false;
            }
            else if (!playing)
            {
                Raylib.PlayMusicStream(_music);
            }
            Raylib.UpdateMusicStream(_music);
        }

        private void FollowSound(AudioSource s, bool live)
        {
            if (!live || (!s.IsPlaying && !s.IsPaused))
            {
                if (Raylib.IsSoundPlaying(_sound) || _paused) Raylib.StopSound(_sound);
                _paused = false;
                PlayCount = s.PlayCount;
                return;
            }
            if (s.IsPaused)
            {
                if (Raylib.IsSoundPlaying(_sound)) { Raylib.PauseSound(_sound); _paused = true; }
                return;
            }
            if (s.PlayCount != PlayCount)
            {
                PlayCount = s.PlayCount;
                Raylib.PlaySound(_sound);
                _paused = false;
                return;
            }
            if (_paused)
            {
                Raylib.ResumeSound(_sound);
                _paused = false;
                return;
            }
            if (!Raylib.IsSoundPlaying(_sound)) s.MarkFinished();
        }

        public void Dispose()
        {
            if (!_loaded) return;
            _loaded = false;
            if (_loop)
            {
                Raylib.StopMusicStream(_music);
                Raylib.UnloadMusicStream(_music);
            }
            else
            {
                Raylib.StopSound(_sound);
                Raylib.UnloadSound(_sound);
            }
        }
    }
}
