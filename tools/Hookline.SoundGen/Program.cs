using Hookline.SoundGen;

// Writes the game's sound effects as 16-bit mono WAV files. The sounds are synthesised from a fixed
// recipe with a fixed noise seed, so running the tool again reproduces the committed files exactly.
//
//   dotnet run --project tools/Hookline.SoundGen -- [output folder]   (default: content/sounds)

var folder = args.Length > 0 ? args[0] : Path.Combine("content", "sounds");
Directory.CreateDirectory(folder);
foreach (var (name, samples) in Sounds.All())
{
    var path = Path.Combine(folder, name + ".wav");
    File.WriteAllBytes(path, Wav.Encode(samples, Synth.SampleRate));
    Console.WriteLine($"{path}: {samples.Length / (double)Synth.SampleRate:0.000} s");
}
