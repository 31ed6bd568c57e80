using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>
/// The services framework's persistent objects in the start scene: one root kept across every load, carrying the
/// ad manager, the ad adapter and the configuration reader with their deployment values, with the framework's
/// full-screen loading overlay under it and the configuration's pages beside it.
/// </summary>
public static class FrameworkObjects
{
    public const string RootName = "AdManager";
    public const string LoadingName = "FrameworkLoading";

    /// <summary>The first run's gift: half the price of the store's first bow.</summary>
    public const int WelcomeGiftCoins = 500;

    /// <summary>What another video from the coins-added pop-up pays.</summary>
    public const int WatchAnotherVideoCoins = 100;

    /// <summary>Above the game's canvases, below the stand-ins' full-screen pages.</summary>
    public const int LoadingSortOrder = 60;

    /// <summary>Adds the framework's root object to the start scene <paramref name="scene"/> and returns its ad manager.</summary>
    public static AdManager AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject root = scene.CreateObject(RootName);
        root.AddComponent<DontDestroyOnLoad>();
        SceneObject loading = BuildLoading(root.Transform);
        var manager = new AdManager { Loading = loading, WelcomeGiftReward = WelcomeGiftCoins, RewardToWatchAnotherVideo = WatchAnotherVideoCoins };
        var adapter = new AdController();
        // The deployment's values, as the scene would set them on the objects.
        DeploymentSettings? deployment = DeploymentSettings.Of(scene.World);
        if (deployment != null)
        {
            ConfigPages.Configure(manager, deployment);
            Configure(adapter, deployment.Ads);
        }
        root.AddComponent(manager);
        root.AddComponent(adapter);
        ConfigPages.AddTo(root);
        EngagementPages.Configure(manager, deployment);
        ServicesObjects.AddTo(root, deployment);
        return manager;
    }

    private static void Configure(AdController adapter, AdIdentifiers ids)
    {
        adapter.AdmobAdUnitID = ids.AdmobInterstitial;
        adapter.AdmobRewardID = ids.AdmobRewarded;
        adapter.IronSourceID = ids.IronSourceAppKey;
        adapter.VendorGameID = ids.VendorGameId;
        adapter.VendorPlacementId = ids.VendorRewardedPlacement;
    }

    /// <summary>
    /// The overlay the start-up shows while it waits for the menu scene: the game's name, a pulsing bow and
    /// "Loading...", over the whole window and taking every touch. It starts hidden.
    /// </summary>
    private static SceneObject BuildLoading(Transform parent)
    {
        SceneObject obj = parent.Object.CreateChild(LoadingName);
        obj.AddComponent<UiRect>().Stretch();
        obj.AddComponent(new Canvas { SortOrder = LoadingSortOrder });
        Transform root = obj.Transform;

        UiImage back = UiFactory.CreateImage(root, "Background", new Color(0.18f, 0.3f, 0.17f));
        back.Rect!.Stretch();
        UiImage band = UiFactory.CreateImage(root, "Band", new Color(0.12f, 0.2f, 0.11f));
        band.Rect!.Stretch(top: 470f);
        PageStyle.Label(root, "Title", "ORCHARD ARCHER", new Vector2(900f, 96f), new Vector2(0f, 210f), 80f, bold: true, color: PageStyle.Gold);
        SceneObject bow = PageStyle.Icon(root, "Bow", BowIcons.For(1), new Vector2(220f, 220f), new Vector2(0f, 20f)).Object;
        bow.AddComponent(new GlideScaleAnimation { loop = true });
        PageStyle.Label(root, "Text", "Loading...", new Vector2(600f, 48f), new Vector2(0f, -170f), 40f, bold: true);
        obj.SetActive(false);
        return obj;
    }
}
