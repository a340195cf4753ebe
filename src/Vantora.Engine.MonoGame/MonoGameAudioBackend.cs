using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Vantora.Engine.Audio;
using Vantora.Engine.Diagnostics;

namespace Vantora.Engine.MonoGame;

/// <summary>
/// Plays clips on the machine's sound device through MonoGame: each clip is one SoundEffect made from the decoded
/// PCM, each voice one SoundEffectInstance (music is a looping instance). Without a device it logs one warning and
/// stays silent; a start past the device's instance limit is dropped.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>OpenAL sources MonoGame's desktop build allows at once.</summary>
    public const int InstanceLimit = 256;

    readonly List<SoundEffect> _effects = new();
    readonly List<Voice> _voices = new();
    bool _disposed;

    /// <summary>True once the device turned out to be missing; nothing plays after that.</summary>
    public bool IsSilent { get; private set; }

    public int MaxVoices => InstanceLimit;

    public object? Upload(string path, PcmSound sound)
    {
        if (IsSilent || _disposed) return null;
        try
        {
            var effect = new SoundEffect(MemoryMarshal.AsBytes(sound.Samples.AsSpan()).ToArray(), sound.SampleRate,
                sound.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono) { Name = path };
            _effects.Add(effect);
            return effect;
        }
        catch (NoAudioHardwareException ex)
        {
            GoSilent(ex);
            return null;
        }
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new Voice(this);
        _voices.Add(voice);
        return voice;
    }

    public void StopAll()
    {
        foreach (var voice in _voices.ToArray()) voice.Stop();
    }

    void GoSilent(Exception ex)
    {
        if (IsSilent) return;
        IsSilent = true;
        Log.Warning($"No sound device could be opened; the app runs without sound ({ex.Message})");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var voice in _voices.ToArray()) voice.Dispose();
        foreach (var effect in _effects) effect.Dispose();
        _effects.Clear();
    }

    sealed class Voice(MonoGameAudioBackend owner) : IAudioVoice
    {
        SoundEffectInstance? _instance;

        public bool IsPlaying => _instance is { IsDisposed: false, State: SoundState.Playing };

        public VoiceStart Play(AudioClip clip, bool loop, float volume)
        {
            Release();
            if (owner.IsSilent || owner._disposed || clip.Handle is not SoundEffect { IsDisposed: false } effect)
                return VoiceStart.Silent;
            try
            {
                // A fresh instance per start: looping can only be set before an instance first plays.
                _instance = effect.CreateInstance();
                _instance.IsLooped = loop;
                _instance.Volume = Math.Clamp(volume, 0f, 1f);
                _instance.Play();
                return VoiceStart.Playing;
            }
            catch (InstancePlayLimitException)
            {
                Release();
                return VoiceStart.OverLimit;
            }
            catch (NoAudioHardwareException ex)
            {
                Release();
                owner.GoSilent(ex);
                return VoiceStart.Silent;
            }
        }

        public void Stop()
        {
            if (_instance is { IsDisposed: false }) _instance.Stop();
        }

        public void SetVolume(float volume)
        {
            if (_instance is { IsDisposed: false }) _instance.Volume = Math.Clamp(volume, 0f, 1f);
        }

        void Release()
        {
            if (_instance is null) return;
            if (!_instance.IsDisposed)
            {
                _instance.Stop();
                _instance.Dispose();
            }
            _instance = null;
        }

        public void Dispose()
        {
            Release();
            owner._voices.Remove(this);
        }
    }
}
