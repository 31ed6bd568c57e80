using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the members the ad manager calls.
public partial class PlayServicesController : Behaviour
{
    public static PlayServicesController? instance;

    protected override void OnCreate() => instance = this;

    public void CheckAutoSignIn()
    {
    }

    public void Check_UnlockAchievement(int LvlNo)
    {
    }

    public void SubmitScoreToLB(int score)
    {
    }

    public void ShowLeaderBoards()
    {
    }

    public void ShowAchievements()
    {
    }
}
