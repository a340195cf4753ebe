using Vantora.Engine.Diagnostics;

namespace Vantora.Engine.Audio;

/// <summary>
/// A player on a scene object: one clip, looping or not, at a volume. It takes a voice from the runtime's audio
/// backend on first play and gives it back when destroyed; disabling it stops the sound.
/// </summary>
public sealed class AudioSource : Component
{
    static bool _overLimitWarned;

    static AudioSource() => Runtime.RegisterStaticReset(() => _overLimitWarned = false);

    AudioClip? _clip;
    float _volume = 1f;
    IAudioVoice? _voice;
    IAudioBackend? _voiceBackend;

    /// <summary>Changing the clip stops the one that was playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Read when the clip starts.</summary>
    public bool Loop { get; set; }

    /// <summary>0 to 1; a playing clip follows at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            _voice?.SetVolume(_volume);
        }
    }

    public bool IsPlaying => _voice is { IsPlaying: true };

    /// <summary>Plays the clip from its beginning; a player without a clip, disabled or inactive, stays silent.</summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled) return;
        var result = VoiceFor(Runtime.Current.Audio).Play(_clip, Loop, _volume);
        if (result == VoiceStart.OverLimit && !_overLimitWarned)
        {
            // Said once: a burst of effects over the limit would otherwise fill the log.
            _overLimitWarned = true;
            Log.Warning($"Too many sounds at once; '{_clip.Name}' and later sounds over the limit are dropped.");
        }
    }

    public void Stop() => _voice?.Stop();

    IAudioVoice VoiceFor(IAudioBackend backend)
    {
        // The desktop host installs its device after start-up; a voice of the old backend would play nothing.
        if (_voice is not null && ReferenceEquals(_voiceBackend, backend)) return _voice;
        _voice?.Dispose();
        _voiceBackend = backend;
        return _voice = backend.CreateVoice();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
        _voiceBackend = null;
    }

    protected internal override void OnCloned(Component source)
    {
        // A copy shares the clip and settings, never the original's voice.
        _voice = null;
        _voiceBackend = null;
    }
}
