/*
 * Runs the game's frame driver against a headless scene host and reports each scene load with the
 * step it happened in. The random seed, the scene handler and the optional log sink are set up
 * before the driver is created, so that its start is covered too. Fixed frames then drive it until
 * the step count or a frame limit is reached.
 */
using Grimbo.Model.Core;
using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Tool.Commands;

/// <summary>Runs the driver without a window and prints how the scenes go, step by step.</summary>
public sealed class HeadlessCommand : ICommand
{
    public string Name => "headless";
    public string Summary => "run the game without a window for N steps and print the scene changes";

    public string Usage =>
        "usage: grimbo-tool headless [--steps N] [--seed S] [--log]\n\n" +
        "Runs the frame driver with the headless scene host for N fixed steps (default 150)\n" +
        "and prints every scene load with the step it happened in, then the final state.\n" +
        "  --steps N   fixed steps to run (1/30 s each), 1 to 10000000\n" +
        "  --seed S    seed of the game's random numbers (default 1)\n" +
        "  --log       also print the debug log as it is written\n";

    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var a = new ToolArgs(args, ["steps", "seed"], ["log"]);
        a.NoPositional();
        int steps = (int)a.Number("steps", 150, 1, 10_000_000);
        ulong seed = a.Seed("seed", 1);
        bool log = a.Has("log");

        GameMath.Seed(seed);
        var systems = new NullGameSystems();
        var scenes = new HeadlessSceneHost();
        // Stays null until the driver exists, so the handler prints loads raised before that
        // without the scene names.
        GrimboMain? main = null;
        scenes.SceneLoaded += (name, mode) =>
        {
            // A load that adds to the current scenes is marked with a plus sign.
            string what = mode == SceneLoadMode.Single ? name : "+" + name;
            string scene = main != null && mode == SceneLoadMode.Single ? $"  (scene {main.Scene}, from {main.OldScene})" : "";
            stdout.WriteLine($"step {systems.Stage.Steps,5}  load {what}{scene}");
        };
        if (log) DebugLogger.SetSink(new WriterSink(stdout));
        var driver = GameManagerBehaviour.Create(new DriverPorts { Scenes = scenes, Systems = systems }, GameManager.VIEW_WIDTH, GameManager.VIEW_HEIGHT);
        try
        {
            main = driver.Main!;
            // Frames of exactly one step each; a scene start empties the accumulator, so bound the frames too.
            for (long frames = 0; systems.Stage.Steps < steps && frames < 2L * steps + 2; frames++) driver.Update(1f / 30f);
            // Prints the steps really run, which can be fewer than asked: for 150 steps the loop
            // gives up after 302 frames.
            stdout.WriteLine($"after {systems.Stage.Steps} steps: scene {main.Scene}, state {main.SceneState}, " +
                             $"mode {main.getGameMode()}, speed {main.Speed}, loaded {string.Join(", ", scenes.LoadedScenes)}");
            return 0;
        }
        finally
        {
            // Shut down before the sink is removed, so log lines written while closing are still
            // printed.
            driver.Shutdown();
            DebugLogger.SetSink(null);
        }
    }

    sealed class WriterSink(TextWriter w) : ILogSink
    {
        public void Write(int msgType, string text) => w.WriteLine("log   " + text);
    }
}
