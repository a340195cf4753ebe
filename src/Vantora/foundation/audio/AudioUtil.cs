using System.Collections;
using Vantora.Engine;
using Vantora.Engine.Audio;
using Vantora.Engine.Diagnostics;

namespace Vantora.Foundation;

/// <summary>Loads sound files from the asset folder into players, caching each clip by its full path for the whole run.</summary>
public static class AudioUtil
{
    /// <summary>Full path of a sound file (as named, extension and all) to its clip.</summary>
    public static readonly Dictionary<string, AudioClip> audioClipCache = new();

    static readonly Dictionary<string, Task<byte[]>> Reading = new();

    static AudioUtil() => Runtime.RegisterStaticReset(() =>
    {
        audioClipCache.Clear();
        Reading.Clear();
    });

    /// <summary>
    /// Routine: puts the file's clip into the player (from the cache, else read and decoded across frames), sets its
    /// looping and starts it when asked. The names keep the extensions the screens use ("win.mp3"); what is read is
    /// the WAV file of the same base name, the one format the desktop device loads.
    /// </summary>
    public static IEnumerator LoadAndPlayAudio(string fileName, AudioSource? audioSource, bool loop, bool playSound)
    {
        var path = AssetFolder.PathOf(fileName);
        if (audioClipCache.TryGetValue(path, out var cached))
        {
            Use(cached, fileName, audioSource, loop, playSound);
            yield break;
        }

        var wavPath = Path.ChangeExtension(path, ".wav");
        var read = ReadOnce(wavPath);
        yield return read;
        if (Reading.TryGetValue(wavPath, out var shared) && shared == read) Reading.Remove(wavPath);

        // Another player may have cached it while this one waited.
        if (!audioClipCache.TryGetValue(path, out var clip))
        {
            try
            {
                if (!read.IsCompletedSuccessfully) throw read.Exception?.GetBaseException() ?? new IOException("the read was cancelled");
                clip = AudioClip.FromWav(path, read.Result, Runtime.Current.Audio);
            }
            catch (Exception ex)
            {
                Log.Error("Error loading audio file:" + path + " ERROR : " + ex.Message);
                yield break;
            }
            audioClipCache[path] = clip;
        }
        Use(clip, fileName, audioSource, loop, playSound);
    }

    static Task<byte[]> ReadOnce(string wavPath)
    {
        // Players asking for a file that is on its way share its read; a finished read is never handed out again,
        // so a file that failed is read anew next time.
        if (Reading.TryGetValue(wavPath, out var pending) && !pending.IsCompleted) return pending;
        return Reading[wavPath] = AssetFolder.ReadAsync(wavPath);
    }

    static void Use(AudioClip clip, string fileName, AudioSource? audioSource, bool loop, bool playSound)
    {
        if (audioSource is null || audioSource.IsDestroyed) return;
        AssignAudioClip(audioSource, clip);
        audioSource.Loop = loop;
        if (playSound) StartAudio(audioSource);
        // The latest take-off player, whether its clip came from the cache or from the file.
        if (fileName.Contains("plane-takeoff") && AudioManager._instance is { } manager) manager.planetakeof = audioSource;
    }

    public static void StartAudio(AudioSource? audioSource)
    {
        if (audioSource is not null && !audioSource.IsPlaying) audioSource.Play();
    }

    public static void StopAudio(AudioSource? audioSource)
    {
        if (audioSource is not null && audioSource.IsPlaying) audioSource.Stop();
    }

    public static void AssignAudioClip(AudioSource? audioSource, AudioClip? clip)
    {
        if (audioSource is not null) audioSource.Clip = clip;
    }

    public static void SetVolume(AudioSource? audioSource, float volume)
    {
        if (audioSource is not null) audioSource.Volume = volume;
    }

    /// <summary>Stops every playing player in the loaded scenes, then lets the music go on (while "music" is on).</summary>
    public static void StopAllAudio()
    {
        foreach (var source in Runtime.Current.Scenes.FindAll<AudioSource>())
            StopAudio(source);
        if (AudioManager._instance is { } manager && Configuration.GetMusic() == "on")
            StartAudio(manager.bgAudioSource);
    }
}
