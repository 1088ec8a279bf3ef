using BenchmarkDotNet.Attributes;
using Grimbo.Content;
using Grimbo.Model.Battle;
using Grimbo.Model.Data;

namespace Grimbo.Bench.Battle;

/// <summary>
/// The heaviest wave of the shipped content (the most heroes, then the highest levels) played at speed 2
/// through the real driver, the dungeon built by the simulator's bot with the developer's quick start.
/// One operation plays 600 fixed steps (1,200 sub-steps) of the running battle after a warm-up of 300; the
/// figures of interest are the time and the allocated bytes per sub-step (the mean and the allocation
/// column divided by 1,200).
/// </summary>
[MemoryDiagnoser]
public class HeaviestWaveBench
{
    public const int STEPS = 600;
    const int WARMUP = 300;

    static readonly Lazy<GameData> sData = new(Compile);
    BattleSimulator? mSim;

    static GameData Compile()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", "monster.txt"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
        var compiler = ContentCompiler.FromDirectory(Path.Combine(dir.FullName, "content"));
        if (compiler.Diag.HasErrors) throw new InvalidOperationException(compiler.Diag.ToString());
        var src = new MemoryResourceSource();
        foreach (var (name, bytes) in compiler.Output()) src.Add("Data/" + name, bytes);
        return GameData.Load(src);
    }

    [GlobalSetup]
    public void Describe()
    {
        var (type, index, wave) = BattleSimulator.HeaviestWave(sData.Value);
        Console.WriteLine($"// heaviest wave: stage {type}:{index} wave {wave}");
    }

    [IterationSetup]
    public void Setup()
    {
        var data = sData.Value;
        var (type, index, wave) = BattleSimulator.HeaviestWave(data);
        mSim = new BattleSimulator(data, new SimOptions
        {
            StageType = type, StageIndex = index, Wave = wave, Seed = 1, Speed = 2, Strategy = "bot", Debug = true,
        });
        string? error = mSim.Prepare();
        if (error != null) throw new InvalidOperationException(error);
        for (int i = 0; i < WARMUP; i++) mSim.Step();
    }

    [Benchmark(OperationsPerInvoke = 2 * STEPS)]
    public long SubStep()
    {
        var sim = mSim!;
        for (int i = 0; i < STEPS; i++) sim.Step();
        // A battle that ended inside the measured steps would make the figures meaningless.
        if (sim.IsBattleOver) throw new InvalidOperationException("the battle ended within the measured steps");
        return sim.BattleSubSteps;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        mSim?.Dispose();
        mSim = null;
    }
}
