using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Game;

namespace Orchard.Framework;

/// <summary>
/// Answers the back key with the exit confirmation panel. Offline, or without an exit page, the panel slides
/// in with its buttons popping in and a second back press closes it; online with an exit page it appears at
/// once and stays until No is pressed. Yes quits the game.
/// </summary>
/// <remarks>
/// The back key is the prompt's on the menu and wherever no level is being played; during play it belongs
/// to the play screens, and the prompt is reached from their way back to the menu. A page of ours that shows
/// a remote page takes the back key first, as the page's own close.
/// </remarks>
public partial class ExitPopUp : Behaviour
{
    public static ExitPopUp? instance;

    /// <summary>The exit panel.</summary>
    public SceneObject? ExitInNoNet;

    /// <summary>The panel body that slides in.</summary>
    public SceneObject? PopUp;

    public SceneObject? YesBtn;
    public SceneObject? NoBtn;

    /// <summary>The panel was opened by the back key with its animation.</summary>
    private bool isNativeExtiOpened;

    protected override void OnCreate()
    {
        instance = this;
        ExitInNoNet?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Back)) return;
        if (WebViewController.instance is { IsPageShowing: true } pages)
        {
            Input.ConsumeKeyDown(Key.Back);
            pages.PageBack();
            return;
        }
        if (!BackKeyIsOurs()) return;
        Input.ConsumeKeyDown(Key.Back);
        BackKey();
    }

    /// <summary>What one press of the back key does to the panel.</summary>
    public void BackKey()
    {
        AdManager? ad = AdManager.instance;
        bool online = ad?.isWifi_OR_Data_Availble() ?? World.Application.Network.Reachability != Orchard.Engine.Net.NetworkReachability.None;
        WebViewController? web = WebViewController.instance;
        bool viewShowing = web != null && (web.showWebView || web.showExitView);
        if ((online || viewShowing) && !isNativeExtiOpened && !string.IsNullOrEmpty(ad?.ExitLink))
        {
            ExitInNoNet?.SetActive(true);
            return;
        }
        if (isNativeExtiOpened)
        {
            ExitInNoNet?.SetActive(false);
            isNativeExtiOpened = false;
            return;
        }
        ExitInNoNet?.SetActive(true);
        if (PopUp != null)
        {
            Tween.Stop(PopUp);
            PopUp.Transform.LocalPosition = Vector3.Zero;
            Tween.MoveFrom(PopUp, new Vector3(0f, 1000f, 0f), 0.4f, EaseType.Spring, isLocal: true);
        }
        PopIn(YesBtn, 0.4f);
        PopIn(NoBtn, 0.5f);
        isNativeExtiOpened = true;
    }

    public void NoClick()
    {
        ExitInNoNet?.SetActive(false);
        isNativeExtiOpened = false;
    }

    public void YesClick()
    {
        Log.Info("---------- exit prompt: quit");
        World.Application.Quit();
    }

    /// <summary>The panel is showing.</summary>
    public bool IsOpen => ExitInNoNet?.ActiveInHierarchy ?? false;

    private static void PopIn(SceneObject? button, float delay)
    {
        if (button == null) return;
        Tween.Stop(button);
        button.Transform.LocalScale = Vector3.One;
        Tween.ScaleFrom(button, Vector3.Zero, 0.5f, EaseType.Spring, delay: delay);
    }

    /// <summary>Off the gameplay scene, or on its menu page; not while a level is played.</summary>
    private static bool BackKeyIsOurs()
    {
        GameHud? hud = GameHud._instance;
        return hud == null || hud.MenuPage == null || hud.MenuPage.ActiveInHierarchy;
    }
}
