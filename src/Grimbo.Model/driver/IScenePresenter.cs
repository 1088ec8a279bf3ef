namespace Grimbo.Model.Driver;

/// <summary>
/// What the driver asks of the world's presentation around a scene change. The model never makes a
/// presentation object itself: it says when the world must be rebuilt and the presentation builds it
/// from model state (tiles from the dungeon map, sprites from the units, menus from the scene).
/// </summary>
public interface IScenePresenter
{
    /// <summary>Empties the recycled damage numbers, hit effects and attack effects.</summary>
    void ClearPools();

    /// <summary>
    /// Throws away the world objects of the old scene. With <paramref name="keepTiles"/> only what is
    /// rebuilt at every scene start goes (units, effects, markers) and the dungeon tiles stay.
    /// </summary>
    void RebuildRoots(bool keepTiles);

    /// <summary>Makes the drawing roots and the five fade layers (four bars and the full-screen fade).</summary>
    void CreateView();

    /// <summary>Closes every open information message ("InfoMsg").</summary>
    void CloseInfoMsg();

    /// <summary>The dungeon tiles, gate animations and area markers of the current scene.</summary>
    void CreateFloor(bool isUpdate);

    /// <summary>A sprite for every player unit of the dungeon (monsters, traps and the lord).</summary>
    void CreateMonstersAndTraps();

    /// <summary>The scene's start work is done (scene, previous scene, game mode, tiles rebuilt).</summary>
    void SceneStarted(int scene, int oldScene, int gameMode, bool isUpdate);
}

/// <summary>No presentation: headless runs.</summary>
public sealed class NullScenePresenter : IScenePresenter
{
    public static readonly NullScenePresenter Instance = new();
    public void ClearPools() { }
    public void RebuildRoots(bool keepTiles) { }
    public void CreateView() { }
    public void CloseInfoMsg() { }
    public void CreateFloor(bool isUpdate) { }
    public void CreateMonstersAndTraps() { }
    public void SceneStarted(int scene, int oldScene, int gameMode, bool isUpdate) { }
}
