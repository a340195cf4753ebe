using Vantora.Foundation;

// Usage: SoundGenerator FOLDER   writes every clip the audio service names as FOLDER/<name>.wav
if (args.Length != 1 || string.IsNullOrWhiteSpace(args[0]))
{
    Console.Error.WriteLine("Usage: SoundGenerator FOLDER");
    return 2;
}
var written = SoundSynth.WriteAll(args[0]);
Console.WriteLine($"Wrote {written.Count} sound clips to {Path.GetFullPath(args[0])}");
return 0;
