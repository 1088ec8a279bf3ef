using Grimbo.Model.Data;
using Grimbo.Model.Driver;

namespace Grimbo.Game.Screens;

/// <summary>
/// What the meta features show, on the screens: the mission report lines, the automatic-save notice,
/// and the post-battle windows (result, love ranking, draws, offer, defeat), which open from
/// <see cref="FlowChanged"/> only.
/// </summary>
public sealed class ScreenMetaView(ScreenContext ctx) : IMetaView
{
    /// <summary>A mission's report line (set by the report list).</summary>
    public Action<Mission, bool>? MissionLine { get; set; }
    /// <summary>A notice line of the progress (set by the report list).</summary>
    public Action<string, int>? NoticeLine { get; set; }
    /// <summary>Opens the window of a post-battle step (set by the post-battle screens).</summary>
    public Action<PostBattleFlow>? FlowWindows { get; set; }

    public ScreenContext Context => ctx;

    public void MissionShown(Mission mission, bool restored) => MissionLine?.Invoke(mission, restored);

    public void FlowChanged(PostBattleFlow flow) => FlowWindows?.Invoke(flow);

    // The model loads and unloads the message window's scene itself.
    public void EventWindowChanged(bool open) { }

    public void Report(string text, int delay) => NoticeLine?.Invoke(text, delay);
}
