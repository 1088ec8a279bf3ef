/*
 * Builds the whole sound bank from the art definitions, then writes each sound as a WAV file and
 * prints its measurements from SoundCheck. Failures that ArtArgs recognises as art failures become
 * a ToolFailure with the same message; other exceptions pass through unchanged.
 */
using Grimbo.Art;
using Grimbo.Art.Audio;

namespace Grimbo.Tool.Commands;

/// <summary>"sounds --out DIR": every sound effect and tune as a WAV file.</summary>
public sealed class SoundsCommand : ICommand
{
    public string Name => "sounds";
    public string Summary => "write every sound effect and tune as WAV";
    public string Usage => "usage: grimbo-tool sounds --out DIR [--art SRC]\n\nSynthesises every sound effect (SE_*) and tune (BGM_*) from the\ndefinitions in art/ and writes each as DIR/<id>.wav (16-bit PCM, mono),\nwith a line per sound: its loudness against its vol= target, its peak,\nits DC offset and, for a looping tune, the quietest 100 ms at the seam.\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var (outDir, artDir) = ArtArgs.Parse(args);
        try
        {
            // Built before the output folder is created, so a faulty definition leaves no folder
            // or files behind.
            var sounds = SoundBank.Build(ArtGenerator.FindSourceDir(artDir));
            Directory.CreateDirectory(outDir);
            foreach (var s in sounds)
            {
                // Replaces a file of the same name; files written before a later failure stay.
                File.WriteAllBytes(Path.Combine(outDir, s.Name + ".wav"), Wav.Encode(s.Samples, Sound.Rate));
                var m = SoundCheck.Of(s);
                // Length is samples divided by the rate, as a double: half of Sound.Rate samples
                // prints 0.50 s. The seam figure appears only for looping sounds.
                stdout.WriteLine($"{s.Name,-14} {s.Samples.Length / (double)Sound.Rate,6:0.00} s  loudness {m.Loudness,6:0.0} dB (vol {s.Target:0})  peak {m.PeakDb,5:0.0} dBFS  dc {m.DcPercent:0.00} %{(s.Loop ? $"  loop, quietest 100 ms at the seam {m.SeamDb:0.0} dB" : "")}");
            }
            stdout.WriteLine($"sounds: {sounds.Count} files in {outDir}");
            return 0;
        }
        catch (Exception e) when (ArtArgs.IsArtFailure(e))
        {
            throw new ToolFailure(e.Message);
        }
    }
}
