using Grimbo.Art;
using Grimbo.Art.Audio;

namespace Grimbo.Tool.Commands;

/// <summary>"sounds --out DIR": every sound effect and tune as a WAV file.</summary>
public sealed class SoundsCommand : ICommand
{
    public string Name => "sounds";
    public string Summary => "write every sound effect and tune as WAV";
    public string Usage => "usage: grimbo-tool sounds --out DIR [--art SRC]\n\nSynthesises every sound effect (SE_*) and tune (BGM_*) from the\ndefinitions in art/ and writes each as DIR/<id>.wav (16-bit PCM, mono).\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var (outDir, artDir) = ArtArgs.Parse(args);
        try
        {
            var sounds = SoundBank.Build(ArtGenerator.FindSourceDir(artDir));
            Directory.CreateDirectory(outDir);
            foreach (var s in sounds)
            {
                File.WriteAllBytes(Path.Combine(outDir, s.Name + ".wav"), Wav.Encode(s.Samples, Sound.Rate));
                stdout.WriteLine($"{s.Name,-14} {s.Samples.Length / (double)Sound.Rate,6:0.00} s{(s.Loop ? "  loop" : "")}");
            }
            stdout.WriteLine($"sounds: {sounds.Count} files in {outDir}");
            return 0;
        }
        catch (Exception e) when (ArtArgs.IsArtFailure(e))
        {
            stderr.WriteLine(e.Message);
            return 1;
        }
    }
}
