using Orchard.Engine;
using Orchard.Platform;

namespace Orchard.Framework;

/// <summary>
/// The social network's login and link sharing for the menu's buttons: it initialises the network's client when it
/// is made, toggles the login, and shares the game's link without a reward. Every answer is only logged.
/// </summary>
public partial class FacebookController : Behaviour
{
    /// <summary>The controller of the run, or null.</summary>
    public static FacebookController? instance;

    private List<string> perms = ["public_profile", "email"];

    /// <summary>The read permissions a login asks for.</summary>
    public IReadOnlyList<string> Permissions => perms;

    private ISocialNetwork? Sdk => World.Services.Get<ISocialNetwork>();

    protected override void OnCreate()
    {
        instance = this;
        if (Sdk is not { } sdk)
        {
            Log.Warning("------- No social network on this device");
            return;
        }
        if (sdk.IsInitialized)
        {
            Log.Info("------- FB already initialized call activate app");
            sdk.ActivateApp();
        }
        else
        {
            Log.Info("------- FB not initialized call Init");
            sdk.Init(InitCallback, OnHideVendor);
        }
    }

    public void InitCallback()
    {
        if (Sdk is { IsInitialized: true } sdk)
        {
            Log.Info("------- FB initialized successfully");
            sdk.ActivateApp();
        }
        else
        {
            Log.Info("Failed to Initialize the Facebook SDK");
        }
    }

    /// <summary>The client's screens hid or showed the game; the game is not paused for it.</summary>
    public void OnHideVendor(bool isGameShown) => Log.Info("------- FB is game shown " + isGameShown);

    /// <summary>Logs in, or out when already logged in.</summary>
    public void FBLogIn()
    {
        if (Sdk is not { } sdk)
        {
            Log.Warning("------- No social network: no login");
            return;
        }
        if (sdk.IsLoggedIn) FBLogOut();
        else sdk.LogInWithReadPermissions(perms, AuthCallback);
    }

    public void FBLogOut() => Sdk?.LogOut();

    public void AuthCallback(SocialLoginResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.LoggedIn)
        {
            Log.Info("------ FB login successfull");
            Log.Info(result.UserId ?? "");
            foreach (string perm in result.GrantedPermissions) Log.Info(perm);
        }
        else
        {
            Log.Info("User cancelled login");
        }
    }

    /// <summary>Shares the game's link; no coins.</summary>
    public void FBShare()
    {
        if (Sdk is not { } sdk)
        {
            Log.Warning("------- No social network: nothing shared");
            return;
        }
        sdk.ShareLink(AdManager.instance?.ShareUrl ?? "", "", "", null, ShareCallback);
    }

    public void ShareCallback(SocialShareResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        if (result.Cancelled || !string.IsNullOrEmpty(result.Error)) Log.Info("ShareLink Error: " + result.Error);
        else if (!string.IsNullOrEmpty(result.PostId)) Log.Info(result.PostId);
        else Log.Info("-------- ShareLink success!");
    }
}
