namespace Grimbo.Model.Driver;

/// <summary>
/// The splash's timing: it counts its own fixed steps and asks for the title on the 60th
/// (counter value 59). The splash scene only shows the animation.
/// </summary>
public sealed class SplashBehaviour
{
    public const int SPLASH_STEPS = 60;

    readonly GrimboMain mMain;

    public SplashBehaviour(GrimboMain main) => mMain = main;

    public int mCounter { get; private set; }

    /// <summary>The title has been requested; the splash only waits for the scene change now.</summary>
    public bool IsDone { get; private set; }

    public void doOneStep()
    {
        if (IsDone) return;
        if (mCounter == SPLASH_STEPS - 1)
        {
            IsDone = true;
            mMain.nextScene(GrimboMain.SCENE_TITLE);
            return;
        }
        mCounter++;
    }
}
