using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Game;

/// <summary>The level briefing: level number, apples to hit and arrows, filled shortly after it opens.</summary>
public class TaskPopUp : Behaviour
{
    public UiText lvlNumTxt = null!;
    public UiText targetTxt = null!;
    public UiText arrowsTxt = null!;

    protected override void OnActivate() => Invoke(SetTarget, 0.1f);

    public void SetTarget()
    {
        lvlNumTxt.Text = "Level " + PlayedLevel.Current;
        LevelManager? level = GameManager._instance?.levelManager;
        if (level == null) return;
        targetTxt.Text = level.totalTarget.ToString();
        arrowsTxt.Text = level.totalArrows.ToString();
    }
}
