namespace Grimbo.Model.Driver;

/// <summary>Phases of the one followed touch.</summary>
public static class TouchState
{
    public const int TOUCH_WAIT = 0;
    public const int TOUCH_DOWN = 1;
    public const int TOUCH_HOLD = 2;
    public const int TOUCH_UP = 3;
}

/// <summary>
/// The gesture recogniser as the driver reads it to drag the map. Distances are in view units
/// (current point minus press point, y down).
/// </summary>
public interface ITouchInput
{
    /// <summary>Reads this frame's input; called once per frame by the driver.</summary>
    void GetInputGesture();

    int GetTouchState();
    float GetDTouchX();
    float GetDTouchY();
    bool GetIsScrollMode();
    bool GetIsScrollWait();

    /// <summary>The object under the finger is the map itself (the driver's background or an object tagged "GameObj").</summary>
    bool IsOverMap();

    /// <summary>The scene changes: forget the tap target and wait for a new touch.</summary>
    void OnSceneChange();
}

/// <summary>No finger ever touches: headless runs.</summary>
public sealed class NullTouchInput : ITouchInput
{
    public static readonly NullTouchInput Instance = new();
    public void GetInputGesture() { }
    public int GetTouchState() => TouchState.TOUCH_WAIT;
    public float GetDTouchX() => 0f;
    public float GetDTouchY() => 0f;
    public bool GetIsScrollMode() => false;
    public bool GetIsScrollWait() => false;
    public bool IsOverMap() => false;
    public void OnSceneChange() { }
}
