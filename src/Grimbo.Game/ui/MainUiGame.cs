using Grimbo.Model.Debug;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Ui;

/// <summary>What the UI reads, taken from the running game's <see cref="GrimboMain"/>.</summary>
public sealed class MainUiGame : IUiGame
{
    readonly Func<GrimboMain?> mMain;

    public MainUiGame(Func<GrimboMain?> main) => mMain = main;

    GrimboMain? Main => mMain();

    public int Speed => Main?.Speed ?? 1;
    public int SceneState => Main?.SceneState ?? 0;
    public float StateCounter => Main?.StateCounter ?? 0f;
    public int GameMode => Main?.getGameMode() ?? 0;

    public float UnitSelectScrollPos
    {
        get => Main?.UnitSelectScrollPos ?? 0f;
        set { if (Main != null) Main.UnitSelectScrollPos = value; }
    }

    public float TrapSelectScrollPos
    {
        get => Main?.TrapSelectScrollPos ?? 0f;
        set { if (Main != null) Main.TrapSelectScrollPos = value; }
    }

    /// <summary>Slot and list sizes come from the dungeon, the progress and the master data once those are wired.</summary>
    public Func<int>? UnitSlots { get; set; }
    public Func<int>? TrapSlots { get; set; }
    public Func<int>? StageEntries { get; set; }
    public Func<int>? Achievements { get; set; }
    /// <summary>The volume settings (0..30 each).</summary>
    public Func<(int Bgm, int Se)>? Volumes { get; set; }

    public int UnitSlotCount => UnitSlots?.Invoke() ?? 0;
    public int TrapSlotCount => TrapSlots?.Invoke() ?? 0;
    public int StageListCount => StageEntries?.Invoke() ?? 0;
    public int AchievementCount => Achievements?.Invoke() ?? 0;
    public int BGM_Vol => Volumes?.Invoke().Bgm ?? 30;
    public int SE_Vol => Volumes?.Invoke().Se ?? 30;
    public bool IsDebugMode => DebugLogger.IS_DEBUG_MODE;
}
