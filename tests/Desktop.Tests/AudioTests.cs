/*
 * Checks how AudioPlayer turns the state of a scene's AudioSource components into calls on voices,
 * with a fake device and fake voices in place of real sound. Each test builds a small game, starts
 * its scene and steps one frame so that the sources exist, then changes a source and calls the
 * player's Update with the active scene. Nothing reaches a voice between updates, so a test reads
 * the fake's recorded calls and values only after one. State also flows back: a test clears a
 * voice's Playing flag to act out a sound ending, and the next update must react.
 */
using BusBay.Engine.Audio;
using BusBay.Engine.Core;
using BusBay.Engine.Storage;
using BusBay.Game;

namespace BusBay.Desktop.Tests;

public class AudioTests
{
    /// <summary>
    /// Playing follows the last call, but a test may also set it directly, which ends the sound
    /// without adding a "stop" to Calls.
    /// </summary>
    private sealed class FakeVoice : IVoice
    {
        /// <summary>
        /// Holds play, stop, pause and resume in order. Volume changes and updates are left out, so
        /// the last entry is the last transport call even when a volume was set in the same update.
        /// </summary>
        public readonly List<string> Calls = new();
        public bool Loop;
        public bool Playing;
        public float Volume = 1f;
        public int Plays => Calls.Count(c => c == "play");
        public void Play() { Calls.Add("play"); Playing = true; }
        public void Stop() { Calls.Add("stop"); Playing = false; }
        public void Pause() { Calls.Add("pause"); Playing = false; }
        public void Resume() { Calls.Add("resume"); Playing = true; }
        public bool IsPlaying => Playing;
        public void SetVolume(float volume) => Volume = volume;
        public int Updates;
        public void Update() => Updates++;
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Keeps each voice in creation order, so tests can reach what the player made and count it. It
    /// hands out voices even when Available is false.
    /// </summary>
    private sealed class FakeDevice : IAudioDevice
    {
        public bool Available { get; init; } = true;
        public readonly List<FakeVoice> Voices = new();
        public IVoice? CreateVoice(AudioClip clip, bool loop)
        {
            var v = new FakeVoice { Loop = loop };
            Voices.Add(v);
            return v;
        }
        public void Dispose() { }
    }

    /// <summary>
    /// Builds one looping source at half volume and one plain source. The scene callback assigns
    /// both variables, so they are non-null only once the scene has been started.
    /// </summary>
    private static (App App, AudioSource Music, AudioSource Chime) Scene()
    {
        var app = BusBayGame.Create(SavedSettings.InMemory());
        var clip = new AudioClip("tone", new short[800], 8000);
        AudioSource? music = null, chime = null;
        app.Scenes.Add("Sound", scene =>
        {
            music = scene.CreateObject("Music").AddComponent(new AudioSource { Clip = clip, Loop = true, Volume = 0.5f });
            chime = scene.CreateObject("Chime").AddComponent(new AudioSource { Clip = clip });
        });
        app.Start("Sound");
        app.Step(1f / 60f);
        return (app, music!, chime!);
    }

    [Fact]
    public void A_one_shot_plays_once_per_play_request_and_its_source_hears_when_it_ends()
    {
        var (app, _, chime) = Scene();
        var device = new FakeDevice();
        var player = new AudioPlayer(device, app.Log);
        // One update follows each request, so three requests must become three plays on the same
        // voice.
        for (int i = 0; i < 3; i++)
        {
            chime.Play();
            player.Update(app.Scenes.Active);
        }
        // Ten updates without a new request must leave the play count at 3.
        for (int i = 0; i < 10; i++) player.Update(app.Scenes.Active);
        var voice = Assert.Single(device.Voices);
        Assert.Equal(3, voice.Plays);
        Assert.True(chime.IsPlaying);

        voice.Playing = false;   // the sound ran out
        player.Update(app.Scenes.Active);
        Assert.False(chime.IsPlaying);
        // A finished one-shot must stay finished: a further update may not start it again.
        player.Update(app.Scenes.Active);
        Assert.Equal(3, voice.Plays);
    }

    [Fact]
    public void Music_loops_streams_every_frame_and_follows_volume_pause_and_stop()
    {
        var (app, music, _) = Scene();
        var device = new FakeDevice();
        var player = new AudioPlayer(device, app.Log);
        music.Play();
        player.Update(app.Scenes.Active);
        var voice = Assert.Single(device.Voices);
        Assert.True(voice.Loop);
        Assert.True(voice.Playing);
        Assert.Equal(0.5f, voice.Volume);

        // The source itself was not stopped, so the player has to set a looping voice going again.
        voice.Playing = false;   // the stream reached its end
        player.Update(app.Scenes.Active);
        Assert.True(voice.Playing);
        // Two player updates have run so far, and each must have passed one Update to the voice.
        Assert.Equal(2, voice.Updates);

        // Both changes come before a single update, which must deliver the new volume as well as
        // the pause.
        music.Volume = 0.2f;
        music.Pause();
        player.Update(app.Scenes.Active);
        Assert.Equal(0.2f, voice.Volume);
        Assert.Equal("pause", voice.Calls[^1]);

        music.Stop();
        player.Update(app.Scenes.Active);
        Assert.False(voice.Playing);
        Assert.Equal("stop", voice.Calls[^1]);
        // With the source already stopped, another update must not send the voice a second stop.
        int calls = voice.Calls.Count;
        player.Update(app.Scenes.Active);
        Assert.Equal(calls, voice.Calls.Count);
    }

    [Fact]
    public void Hidden_sources_fall_silent_and_a_new_scene_frees_the_old_voices()
    {
        var (app, music, _) = Scene();
        var device = new FakeDevice();
        var player = new AudioPlayer(device, app.Log);
        music.Play();
        player.Update(app.Scenes.Active);
        var voice = device.Voices[0];
        music.Owner.SetActive(false);
        player.Update(app.Scenes.Active);
        Assert.False(voice.Playing);

        // The player is not told of the scene change; it must notice from the scene passed to
        // Update that the old voice is no longer wanted.
        app.Scenes.Add("Quiet", _ => { });
        app.Scenes.Load("Quiet");
        app.Step(1f / 60f);
        player.Update(app.Scenes.Active);
        Assert.True(voice.Disposed);
        Assert.Equal(0, player.VoiceCount);
    }

    [Fact]
    public void Without_a_device_the_game_runs_silent_with_one_warning()
    {
        var (app, music, _) = Scene();
        // The fake would still create a voice if asked, so an empty list shows that the player
        // never asked.
        var device = new FakeDevice { Available = false };
        var player = new AudioPlayer(device, app.Log);
        music.Play();
        player.Update(app.Scenes.Active);
        Assert.Empty(device.Voices);
        Assert.Contains(app.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "No audio device: the game runs silent.");
    }

    [Fact]
    public void The_players_volumes_scale_each_groups_sources_and_a_change_is_heard_at_once()
    {
        var app = BusBayGame.Create(SavedSettings.InMemory());
        var clip = new AudioClip("tone", new short[800], 8000);
        // The scene callback fills the array, and its order is the order in which the voices are
        // expected below. Coin names no group and is expected to follow the effects volume; Click
        // sets no volume and is expected at 1.
        var sources = new AudioSource[3];
        app.Scenes.Add("Mix", scene =>
        {
            sources[0] = scene.CreateObject("Music").AddComponent(new AudioSource { Clip = clip, Loop = true, Volume = 0.5f, Group = AudioGroup.Music });
            sources[1] = scene.CreateObject("Coin").AddComponent(new AudioSource { Clip = clip, Volume = 0.8f });
            sources[2] = scene.CreateObject("Click").AddComponent(new AudioSource { Clip = clip, Group = AudioGroup.Interface });
        });
        app.Start("Mix");
        app.Step(1f / 60f);
        var device = new FakeDevice();
        var player = new AudioPlayer(device, app.Log);
        foreach (var s in sources) s.Play();
        player.Update(app.Scenes.Active);
        Assert.Equal(new[] { 0.5f, 0.8f, 1f }, device.Voices.Select(v => v.Volume));

        // Each voice gets its source's volume times its group's: 0.5 × 0.5 = 0.25, 0.8 × 0 = 0 and
        // 1 × 0.25 = 0.25.
        player.MusicVolume = 0.5f;
        player.EffectsVolume = 0f;
        player.InterfaceVolume = 0.25f;
        player.Update(app.Scenes.Active);
        Assert.Equal(new[] { 0.25f, 0f, 0.25f }, device.Voices.Select(v => v.Volume));
        // Nothing else is touched: no voice restarted, the music still plays.
        Assert.Equal(3, device.Voices.Count);
        Assert.True(device.Voices[0].Playing);
    }
}
