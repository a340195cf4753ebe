using Vantora.Engine.Timing;

namespace Vantora.Engine.Audio;

/// <summary>One start of a clip as the recorder saw it.</summary>
public readonly record struct AudioPlay(string ClipName, bool Loop, float Volume, double StartedAt, int Voice);

/// <summary>
/// The audio backend of tests and of runtimes without a device: it records every start and keeps a clip playing
/// until its length has passed on the runtime's clock, so "is it still playing" reads as it would with speakers.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    readonly FrameClock _clock;
    readonly List<Voice> _voices = new();
    readonly List<AudioPlay> _plays = new();
    readonly List<string> _uploads = new();
    int _nextVoice;

    public RecordingAudioBackend(FrameClock clock) => _clock = clock;

    /// <summary>The desktop device allows 256; tests lower it to reach the limit.</summary>
    public int MaxVoices { get; set; } = 256;

    public IReadOnlyList<AudioPlay> Plays => _plays;
    /// <summary>Paths of the clips handed in, in order.</summary>
    public IReadOnlyList<string> Uploads => _uploads;
    public int VoiceCount => _voices.Count;
    public IReadOnlyList<string> PlayingClipNames => _voices.Where(v => v.IsPlaying).Select(v => v.Clip!.Name).ToList();

    double Now => _clock.RealtimeSinceStartup;

    public object? Upload(string path, PcmSound sound)
    {
        _uploads.Add(path);
        return path;
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new Voice(this, _nextVoice++);
        _voices.Add(voice);
        return voice;
    }

    public void StopAll()
    {
        foreach (var v in _voices) v.Stop();
    }

    sealed class Voice(RecordingAudioBackend owner, int id) : IAudioVoice
    {
        bool _started;
        bool _loop;
        double _endsAt;

        public AudioClip? Clip { get; private set; }
        public float Volume { get; private set; }

        public bool IsPlaying => _started && (_loop || owner.Now < _endsAt);

        public VoiceStart Play(AudioClip clip, bool loop, float volume)
        {
            _started = false;
            if (owner._voices.Count(v => v.IsPlaying) >= owner.MaxVoices) return VoiceStart.OverLimit;
            (Clip, _loop, Volume, _started) = (clip, loop, volume, true);
            _endsAt = owner.Now + clip.Duration;
            owner._plays.Add(new AudioPlay(clip.Name, loop, volume, owner.Now, id));
            return VoiceStart.Playing;
        }

        public void Stop() => _started = false;

        public void SetVolume(float volume) => Volume = volume;

        public void Dispose()
        {
            Stop();
            owner._voices.Remove(this);
        }
    }
}
