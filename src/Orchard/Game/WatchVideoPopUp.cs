using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Game;

/// <summary>
/// The continue offer: a bar that drains by a fixed amount every physics step (about 6.7 s at 50 steps
/// a second); when it is empty the level is failed.
/// </summary>
public class WatchVideoPopUp : Behaviour
{
    public float totalTime;
    public float count;

    /// <summary>Its fill shows the time left.</summary>
    public UiImage fillImage = null!;

    public bool timeStarted;

    protected override void OnActivate()
    {
        totalTime = 5f;
        count = 5f;
        timeStarted = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!timeStarted) return;
        count -= 0.015f;
        fillImage.FillAmount = count / totalTime;
        if (count <= 0f)
        {
            timeStarted = false;
            count = 0f;
            GameManager._instance?.CallFailWithDelay();
            Object.SetActive(false);
        }
    }
}
