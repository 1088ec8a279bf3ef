using System.Numerics;
using Grimbo.Engine.Input;
using Grimbo.Engine.Scene;
using Grimbo.Game.Ui;
using Grimbo.Model.Core;
using Grimbo.Model.Debug;

namespace Grimbo.Game.Tests;

/// <summary>Logs lines into a list.</summary>
sealed class ListLog : ILogSink
{
    public readonly List<string> Lines = new();
    public void Write(int msgType, string text) => Lines.Add(text);
}

/// <summary>A fresh UI world with a scripted finger, stepped frame by frame.</summary>
sealed class UiFixture
{
    public readonly SceneWorld World;
    public readonly ScriptedPointer Finger = new();
    public readonly StandaloneUiGame Game = new();
    public readonly ListLog Log = new();
    public InputGestureManager Input => UiContext.Input!;

    public UiFixture()
    {
        World = UiContext.Reset(Game, Finger);
        DebugLogger.Init();
        DebugLogger.SetSink(Log);
    }

    /// <summary>One frame: the gesture recogniser reads the finger, then every object updates.</summary>
    public void Frame(float seconds = 1f / 30f)
    {
        GameTime.SetFrameTime(seconds);
        Input.GetInputGesture();
        World.Tick(seconds);
    }

    /// <summary>A frame a hair longer than 1/30 s: every such frame runs exactly one step of the objects' own clocks.</summary>
    public const float STEP_FRAME = 1.001f / 30f;

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Frame(STEP_FRAME);
    }

    public void Frames(int n, float seconds = 1f / 30f)
    {
        for (int i = 0; i < n; i++) Frame(seconds);
    }

    /// <summary>A button of w × h with its top-left corner at a view position (y down), at touch depth z.</summary>
    public BtnBehaviour Button(float viewX, float viewY, float w, float h, IBtnReceiver? recv, float z = -9f, WndGroupBaseBehaviour? group = null)
    {
        var b = BtnBehaviour.createBtn(eBtnType.BTN_OK, null, group, null, null,
            new Vector3(viewX - 144f, 244f - viewY, z), w, h, UiTemplates.LAYER_BUTTON, 0, recv)!;
        return b;
    }
}

sealed class Receiver : IBtnReceiver
{
    public readonly List<BtnBehaviour> Got = new();
    public void onBtnRecv(BtnBehaviour btn) => Got.Add(btn);
}
