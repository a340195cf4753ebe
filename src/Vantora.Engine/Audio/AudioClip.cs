namespace Vantora.Engine.Audio;

/// <summary>A loaded sound: its name (the file's base name, without extension), where it came from, and the device's copy.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, float duration, int sampleRate, int channels, IAudioBackend backend, object? handle)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        Duration = duration;
        SampleRate = sampleRate;
        Channels = channels;
        Backend = backend;
        Handle = handle;
    }

    public string Name { get; }
    public string Path { get; }
    /// <summary>Length in seconds.</summary>
    public float Duration { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>The backend that was handed the sound; the handle means something to it alone.</summary>
    public IAudioBackend Backend { get; }
    /// <summary>The backend's own object for the sound; null when the device is silent.</summary>
    public object? Handle { get; }

    /// <summary>Decodes WAV bytes and hands the sound to the backend. Throws <see cref="InvalidDataException"/> for a bad file.</summary>
    public static AudioClip FromWav(string path, ReadOnlySpan<byte> wav, IAudioBackend backend)
    {
        var sound = WavFile.Decode(wav);
        return new AudioClip(path, sound.Duration, sound.SampleRate, sound.Channels, backend, backend.Upload(path, sound));
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
