namespace Orchard.Framework;

// Waiting for its owner: the pop-up openers the rate button and the pop-up check call.
public partial class AdManager
{
    public void ShowRatePopUp() => RatePage.instance?.Open();

    public void ShowSharePopUp() => SharePage.instance?.Open();

    public void ShowSocialBtns() => SocialBtnsController.instance?.Open();

    public void HideSocialBtns() => SocialBtnsController.instance?.Close();
}
