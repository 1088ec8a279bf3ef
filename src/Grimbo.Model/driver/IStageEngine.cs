using Grimbo.Model.Core;

namespace Grimbo.Model.Driver;

/// <summary>The stage simulation as the driver runs it: started at every scene start, stepped once per fixed step.</summary>
public interface IStageEngine
{
    /// <summary>Prepares the stage for a scene (empty dungeon on title and stage select, the wave's heroes in battle, ...).</summary>
    void onStartScene(int scene, bool isUpdate);

    /// <summary>One fixed step: <paramref name="speed"/> world sub-steps (none while paused), then the battle checks.</summary>
    void doOneStep(int speed);

    /// <summary>The wave being played, or just won, is the stage's last.</summary>
    bool isStageClear();

    /// <summary>The cell of entrance <paramref name="index"/> of the dungeon, or null when it has none.</summary>
    MapPoint? getEntrance(int index);
}

/// <summary>A stage with no dungeon and no heroes: every step passes and nothing happens.</summary>
public sealed class NullStageEngine : IStageEngine
{
    /// <summary>Scenes started so far, in order.</summary>
    public List<int> StartedScenes { get; } = new();

    /// <summary>Fixed steps run so far and world sub-steps asked for in total.</summary>
    public long Steps { get; private set; }
    public long SubSteps { get; private set; }

    /// <summary>Answer of <see cref="isStageClear"/>.</summary>
    public bool StageClear { get; set; }

    /// <summary>Entrance 0, when the test wants one.</summary>
    public MapPoint? Entrance0 { get; set; }

    public void onStartScene(int scene, bool isUpdate) => StartedScenes.Add(scene);

    public void doOneStep(int speed)
    {
        Steps++;
        SubSteps += speed;
    }

    public bool isStageClear() => StageClear;

    public MapPoint? getEntrance(int index) => index == 0 ? Entrance0 : null;
}
