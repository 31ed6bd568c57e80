/*
 * Plays through the front end by tapping buttons and stepping time, and checks the pages, the log,
 * the sound and the stored settings. PageRun supplies the world, the host and the settings store;
 * the scenes are registered with GameplayStandIn.Build as InGame, then scene 0 is loaded and the
 * host is stepped until InGame opens. StartGame does this for the tests that leave the framework
 * out, while the other two register it and load by themselves. Time matters throughout, because
 * pages and switches act after delays that the tests step across.
 */
using System.Numerics;
using Orchard.Content.Pages;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Game;
using Orchard.Progress;

namespace Orchard.Content.Tests.Pages;

/// <summary>
/// A fresh installation driven through the real scenes: the start scene hands over to the loading
/// screen, which loads the gameplay scene; there the menu leads to the bow store and the settings.
/// The gameplay scene here is the smallest stand-in that carries the menu, the HUD, the sound manager
/// and the front-end pages; the levels themselves are the content team's.
/// </summary>
public class FrontEndFlowTests
{
    /// <summary>The stand-in gameplay scene, as last built.</summary>
    private sealed class GameplayStandIn
    {
        /// <summary>
        /// These stay null until the scene system calls Build, so a test may read them only once
        /// InGame has opened.
        /// </summary>
        public GameHud Hud = null!;
        public SoundManager Sound = null!;
        public AudioSource Effect = null!;
        public BowStorePage Store = null!;
        public SettingsPage Settings = null!;
        public UiButton PlayButton = null!, StoreButton = null!, SettingsButton = null!;

        public void Build(Scene scene)
        {
            SceneObject soundObj = scene.CreateObject("SoundManager");
            // Each source gets a generated clip, so playback can be checked without sound files.
            AudioSource Source(string name, bool loop)
            {
                AudioSource s = soundObj.CreateChild(name).AddComponent<AudioSource>();
                s.Clip = AudioClip.Generate(name, 4f, 8000, _ => 0.25f);
                s.Loop = loop;
                return s;
            }
            // The initializer runs before AddComponent is called, so the component already has its
            // sources when it joins the object. The HUD and the game manager below are added in
            // the same way.
            Sound = soundObj.AddComponent(new SoundManager
            {
                menuBg = Source("MenuMusic", loop: true),
                ambienceSound = Source("Ambience", loop: true),
                levelCompleteSound = Source("LevelComplete", loop: false),
                finishSound = Source("Finish", loop: false),
            });
            // This source sits outside the sound manager and is given no group here; the first
            // test expects to find it in the Effects group.
            Effect = scene.CreateObject("Bow").AddComponent<AudioSource>();

            SceneObject canvas = scene.CreateObject("Hud");
            canvas.AddComponent<UiRect>().Stretch();
            canvas.AddComponent<Canvas>();
            Transform root = canvas.Transform;
            UiImage zoom = UiFactory.CreateImage(root, "ZoomImg", Color.Black);
            zoom.Rect!.Stretch();
            SceneObject menu = UiFactory.CreateRect(root, "MenuPage").Stretch().Object;
            // The menu starts hidden, so finding it active later shows that the game opened it.
            menu.SetActive(false);
            PlayButton = UiFactory.CreateButton(menu.Transform, "Play", Color.White, "PLAY");
            // The three buttons must not overlap, or a tap could reach the wrong one. This one
            // spans X -100 to 100, and the store button, centred at -300, spans -400 to -200.
            PlayButton.GetComponent<UiRect>()!.Centre(new Vector2(200f, 80f), new Vector2(0f, 0f));
            StoreButton = UiFactory.CreateButton(menu.Transform, "Store", Color.White, "BOWS");
            StoreButton.GetComponent<UiRect>()!.Centre(new Vector2(200f, 80f), new Vector2(-300f, -200f));
            SettingsButton = UiFactory.CreateButton(menu.Transform, "SettingsButton", Color.White, "SETTINGS");
            SettingsButton.GetComponent<UiRect>()!.Centre(new Vector2(200f, 80f), new Vector2(300f, -200f));
            Hud = canvas.AddComponent(new GameHud
            {
                zoomImg = zoom,
                MenuPage = menu,
                currentLevelTxt = UiFactory.CreateText(menu.Transform, "MenuLevel", ""),
                menuTotalMoneyTxt = UiFactory.CreateText(menu.Transform, "MenuMoney", ""),
                currentLevelTxtIngame = UiFactory.CreateText(root, "IngameLevel", ""),
                shootingHUD = UiFactory.CreateRect(root, "ShootingHud").Object,
                lvlPatch = UiFactory.CreateRect(root, "LevelPatch").Object,
            });
            Store = BowStorePage.Build(root);
            Store.AttachTo(Hud);
            Settings = SettingsPage.Build(root);
            Settings.AttachTo(Hud, SettingsButton);
            // The store button is wired to the HUD by hand, whereas the settings page receives its
            // button through AttachTo.
            StoreButton.OnClick += Hud.ShowBowSelection;
            PlayButton.OnClick += Hud.StartGame;

            // The manager comes last because it takes the HUD and the sound manager built above.
            scene.CreateObject("GameManager").AddComponent(new GameManager
            {
                _hud = Hud,
                _soundManager = Sound,
                player = scene.CreateObject("Player"),
                pagesCamera = scene.CreateObject("PagesCamera"),
            });
        }
    }

    /// <summary>Starts the game from build index 0 and runs until the gameplay scene is open.</summary>
    private static GameplayStandIn StartGame(PageRun run, List<string>? loadingTexts = null)
    {
        // The object is returned still by reference: its fields are filled when the scene system
        // runs its Build during the steps below.
        var gameplay = new GameplayStandIn();
        // The front end on its own: the framework's start-up has tests of its own.
        FrontEndScenes.Register(run.World, framework: false);
        run.World.Scenes.Register("InGame", gameplay.Build);
        // Load(0) goes by position, so the order of registration decides which scene starts the
        // game.
        Assert.Equal(["Start", "Loading", "InGame"], run.World.Scenes.Definitions.Select(d => d.Name));

        run.World.Scenes.Load(0);
        run.Host.Step();
        Assert.Equal("Start", run.World.Scenes.ActiveScene.Name);
        // The condition also records the progress text each time it is checked, so the list holds
        // repeats. StepUntil gives false if InGame has not opened within 2 seconds.
        bool opened = run.Host.StepUntil(() =>
        {
            if (run.World.Scenes.ActiveScene.Name == "Loading") loadingTexts?.Add(Loading.instance!.progressTxt!.Text);
            return run.World.Scenes.ActiveScene.Name == "InGame";
        }, maxSeconds: 2.0);
        Assert.True(opened, "the gameplay scene never opened");
        // One more step gives the newly opened scene a frame before a test inspects it.
        run.Host.Step();
        return gameplay;
    }

    [Fact]
    public void AFreshInstallationGoesFromTheStartSceneThroughLoadingToTheMenuTheStoreAndTheSettings()
    {
        using var run = new PageRun();
        var loading = new List<string>();
        GameplayStandIn game = StartGame(run, loading);
        Assert.Equal("InGame", Loading.nextlevel);
        Assert.Contains("LOADING 0%", loading);
        Assert.Contains("LOADING 100%", loading);

        // The menu opens with its music; the full-screen switch is still waiting out its second.
        Assert.True(game.Hud.MenuPage.ActiveSelf);
        Assert.True(game.Sound.menuBg!.IsPlaying);
        Assert.Equal("0", game.Hud.menuTotalMoneyTxt!.Text);
        Assert.False(run.World.Screen.FullScreen);
        run.StepSeconds(1.0);
        Assert.True(run.World.Screen.FullScreen);
        // The stored flag marks the switch as done; the later-run test starts with it already set.
        Assert.Equal(1, run.Store.GetInt("EnableFullScreen"));

        // The bow store, 0.4 s after its button.
        run.Tap(game.StoreButton);
        // Stepping 0.45 s just clears the 0.4 s delay.
        run.StepSeconds(0.45);
        Assert.False(game.Hud.MenuPage.ActiveSelf);
        Assert.True(game.Store.Page.ActiveSelf);
        run.StepSeconds(0.8);
        Assert.Contains(run.DrawList(), i => i.Text == "Coins:");
        Assert.Equal("0", game.Store.Balance.Text);
        Assert.False(game.Store.Store.selectedImg!.ActiveSelf);

        // With a balance of 0 the purchase is refused, and the log line is the evidence.
        run.Tap(game.Store.UnlockButton);
        Assert.True(run.Logged("Cant  Buy"));
        run.Tap(game.Store.VideoButton);
        Assert.True(run.Logged("---- MenuWatchVideo Click"));
        // Tapping the video button pays nothing by itself. The coins come from the callback, which
        // the test calls directly with true to stand for a watched video.
        Assert.Equal(0, run.Store.GetInt("totalMoney"));
        game.Store.Store.VideoForCoinsWatched(true);
        Assert.Equal("250", game.Store.Balance.Text);

        // A bow that is not owned is refused with a log line, even now that there are 250 coins.
        run.Tap(game.Store.Bows[4].GetComponent<UiButton>()!);
        Assert.True(run.Logged("canot load"));
        run.Tap(game.Store.Bows[0].GetComponent<UiButton>()!);
        Assert.True(game.Store.Store.selectedImg.ActiveSelf);
        // The list counts from 0 but the stored number from 1, so Bows[0] is saved as 1.
        Assert.Equal(1, run.Store.GetInt("SelectedBow"));

        run.Tap(game.Store.BackButton);
        Assert.False(game.Store.Page.ActiveSelf);
        Assert.True(game.Hud.MenuPage.ActiveSelf);
        // The coins were earned while the menu was hidden, so its own text has to be refreshed on
        // the way back.
        Assert.Equal("250", game.Hud.menuTotalMoneyTxt.Text);

        // The settings page slides in; its switches turn the music and the sound effects off.
        run.Tap(game.SettingsButton);
        Assert.True(game.Settings.Page.ActiveSelf);
        // The page object is active at once, but its inner panel starts beyond X -400 and comes to
        // rest at 0 within the second.
        Assert.True(game.Settings.Settings.page!.Transform.Position.X < -400f);
        run.StepSeconds(1.0);
        Assert.Equal(0f, game.Settings.Settings.page.Transform.Position.X, 3);

        run.Tap(game.Settings.MusicButton);
        Assert.Equal(0, run.Store.GetInt("musicKey"));
        // Music is silenced through its source's volume, while effects are silenced for the whole
        // world through the audio system.
        Assert.Equal(0f, game.Sound.menuBg.Volume);
        run.Tap(game.Settings.SoundButton);
        Assert.Equal(0, run.Store.GetInt("soundKey"));
        Assert.Equal(0f, AudioSystem.Of(run.World).EffectsVolume);
        Assert.Equal(AudioGroup.Music, game.Sound.menuBg.Group);
        Assert.Equal(AudioGroup.Effects, game.Effect.Group);

        run.Tap(game.Settings.CloseButton);
        Assert.False(game.Settings.Page.ActiveSelf);
    }

    [Fact]
    public void ALaterRunKeepsFullScreenAndTheSwitchesAsTheyWereLeft()
    {
        // The store is filled before the run is created, so start-up reads these values as left by
        // an earlier session.
        var store = new MemorySettingsStore();
        store.SetInt("EnableFullScreen", 1);
        store.SetInt("musicKey", 0);
        store.SetInt("soundKey", 0);
        using var run = new PageRun(settings: store);
        // Full screen is set by hand because a new world does not inherit it from the stored flag;
        // the test is that start-up leaves it on.
        run.World.Screen.FullScreen = true;
        GameplayStandIn game = StartGame(run);
        // This outlasts the one-second wait seen on a first run, so a late change of the screen
        // would show.
        run.StepSeconds(1.5);
        Assert.True(run.World.Screen.FullScreen);
        // With music stored as off, the menu track is not playing at all and the ambience has
        // volume 0.
        Assert.False(game.Sound.menuBg!.IsPlaying);
        Assert.Equal(0f, game.Sound.ambienceSound!.Volume);
        Assert.Equal(0f, AudioSystem.Of(run.World).EffectsVolume);

        run.Tap(game.SettingsButton);
        Assert.True(game.Settings.Settings.soundOffImg!.ActiveSelf);
        Assert.True(game.Settings.Settings.musicOffImg!.ActiveSelf);
    }

    [Fact]
    public void WithTheFrameworkTheStartSceneHoldsItsOverlayForEightSecondsAndTheFrameworkLivesOnIntoTheMenu()
    {
        var store = new MemorySettingsStore();
        // Marking the gift as received keeps the welcome page from opening, which a run with an
        // empty store would show.
        store.SetString(AdManager.IsGotWelcomeGiftKey, "true");
        using var run = new PageRun(settings: store);
        var game = new GameplayStandIn();
        // Leaving out the framework argument brings in the framework's own objects, among them
        // AdManager and its loading overlay.
        FrontEndScenes.Register(run.World);
        run.World.Scenes.Register("InGame", game.Build);
        run.World.Scenes.Load(0);
        run.Host.Step();
        AdManager manager = AdManager.instance!;
        SceneObject overlay = manager.Loading!;
        Assert.Equal(FrameworkObjects.LoadingName, overlay.Name);
        Assert.Equal(1, store.GetInt(AdManager.SessionCountKey));

        // At 7.5 s the overlay must still hold the start scene. The wait below allows 3 s more, so
        // InGame has to open by about 10.5 s.
        run.StepSeconds(7.5);
        Assert.Equal("Start", run.World.Scenes.ActiveScene.Name);
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Contains(run.DrawList(), i => i.Text == "Loading...");

        Assert.True(run.Host.StepUntil(() => run.World.Scenes.ActiveScene.Name == "InGame", 3.0));
        run.Host.Step();
        Assert.False(overlay.ActiveInHierarchy);
        Assert.DoesNotContain(run.DrawList(), i => i.Text == "Loading...");
        Assert.Same(manager, AdManager.instance);
        Assert.False(manager.IsDestroyed);
        // Being among the survivors' roots is what carries the manager across scene changes, so
        // its static instance still points to a live object.
        Assert.Contains(manager.Object, run.World.Scenes.Survivors.Roots);
        // The game's own menu page reports itself when it opens.
        Assert.True(game.Hud.MenuPage.ActiveSelf);
        Assert.True(run.Logged("------ RunActions CurrentPage=Menu LvlNo=1 score=0"));
    }
    [Fact]
    public void TheBackKeyOnTheWelcomePageShowsTheExitPromptAboveItAndItsNoLeavesTheWelcomePage()
    {
        // An empty store makes this a first run, which is what brings up the welcome page.
        using var run = new PageRun(settings: new MemorySettingsStore());
        FrontEndScenes.Register(run.World);
        run.World.Scenes.Register("InGame", new GameplayStandIn().Build);
        run.World.Scenes.Load(0);
        // The pattern is false while the instance is null, so the wait can begin before the page
        // exists.
        Assert.True(run.Host.StepUntil(() => WelcomeGiftPage.instance is { Object.ActiveInHierarchy: true }, 5.0), "the first run showed no welcome page");
        run.StepSeconds(1.0);

        run.Host.PressKey(Key.Back);
        run.StepSeconds(1.5);
        ExitPopUp exit = ExitPopUp.instance!;
        Assert.True(exit.IsOpen);
        // What a touch on the prompt's buttons reaches is the prompt, not the welcome page under it.
        foreach (SceneObject button in new[] { exit.YesBtn!, exit.NoBtn! })
        {
            Vector2 at = button.GetComponent<UiRect>()!.WindowRect.Center;
            // A touch may land on a label inside the button, so the hit is traced up to its
            // UiButton. If nothing is hit the chain gives null and the check fails.
            Assert.Same(button, run.World.Ui.Raycast(at)?.GetComponentInParent<UiButton>()?.Object);
        }

        run.Tap(exit.NoBtn!.GetComponent<UiButton>()!);
        Assert.False(exit.IsOpen);
        Assert.True(WelcomeGiftPage.instance!.Object.ActiveInHierarchy);
    }
}
