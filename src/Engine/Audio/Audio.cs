using BusBay.Engine.Core;

namespace BusBay.Engine.Audio;

/// <summary>A sound as 16-bit mono samples, made by the game's synthesiser.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public short[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate > 0 ? Samples.Length / (float)SampleRate : 0f;

    /// <summary>Slot the host uses for its loaded copy.</summary>
    public object? HostData { get; set; }
}

/// <summary>Plays a clip: play, stop, pause. The host turns the state into sound; headless runs stay silent.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>Which of the player's volumes this sound follows, on top of its own.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Starts playing when the scene goes live with the object active, and whenever the object is activated.</summary>
    public bool PlayOnStart { get; set; }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Counts every play request, so a one-shot sound asked for twice plays twice.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    protected internal override void OnActivationChanged(bool active)
    {
        if (active && PlayOnStart && Owner.Scene.IsLive && Enabled) Play();
    }

    internal void OnSceneLive()
    {
        if (PlayOnStart && IsActiveAndEnabled) Play();
    }

    /// <summary>The host says a one-shot clip has finished.</summary>
    public void MarkFinished()
    {
        if (!Loop) IsPlaying = false;
    }
}
