namespace Vantora.Engine.Audio;

/// <summary>Where sounds are played: the desktop's sound device, or a recorder for tests and machines without one.</summary>
public interface IAudioBackend
{
    /// <summary>How many voices may sound at once; a start past it is dropped.</summary>
    int MaxVoices { get; }

    /// <summary>Takes a decoded sound in; the result is the clip's handle (null when nothing can sound).</summary>
    object? Upload(string path, PcmSound sound);

    IAudioVoice CreateVoice();

    /// <summary>Silences every voice (a runtime being reset).</summary>
    void StopAll();
}

/// <summary>One channel that plays one clip at a time.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts the clip from its beginning, replacing whatever this voice played.</summary>
    VoiceStart Play(AudioClip clip, bool loop, float volume);
    void Stop();
    void SetVolume(float volume);
    /// <summary>True from the start until it is stopped or, when not looping, until the clip has run out.</summary>
    bool IsPlaying { get; }
}

public enum VoiceStart
{
    Playing,
    /// <summary>There is no device; nothing sounds and nothing is wrong.</summary>
    Silent,
    /// <summary>Too many voices already sound; this start was dropped.</summary>
    OverLimit,
}
