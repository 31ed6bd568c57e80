using System.Globalization;
using Orchard.Content.Autoplay;
using Orchard.Content.Hud;
using Orchard.Content.Levels;
using Orchard.Content.Pages;
using Orchard.Content.Scenes;
using Orchard.Content.Tests.Scenes;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.Hosting;
using Orchard.Engine.Physics;
using Orchard.Engine.Storage;
using Orchard.Engine.Net;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Game;
using Orchard.Platform;
using Orchard.Platform.Simulated;
using Orchard.Progress;

namespace Orchard.Content.Tests.Flow;

/// <summary>
/// A fresh installation played through the game's own scenes with touches on the buttons and the autoplayer for the
/// levels, with the services framework and its stand-ins: start scene, the welcome gift claimed, loading screen, menu
/// (its cross-promotion page closed), bow store, levels until the coins buy a bow (an interstitial closed on the way),
/// the purchase, the settings switches, and a second run on the same settings file that finds everything as it was left.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class FreshInstallFlowTests : IDisposable
{
    private const ulong Seed = 11;

    /// <summary>Coins a won level pays on top of its apples, per level number.</summary>
    private const int CoinsPerLevelNumber = 70;

    /// <summary>The first run's welcome gift, claimed on its page.</summary>
    private const int Gift = FrameworkObjects.WelcomeGiftCoins;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-flow-" + Guid.NewGuid().ToString("N"));

    private string SettingsFile => Path.Combine(_folder, "settings.db");

    public void Dispose()
    {
        GameRun.ResetStatics();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AFreshInstallationWinsLevelsBuysABowSwitchesTheSoundAndFindsItAllOnTheNextRun()
    {
        int balance;
        int level;
        using (var run = GameRun.Start(SettingsFile))
        {
            Assert.Null(run.Store.MovedAsidePath);
            CheckLoadingScreen(run);
            HudControls c = run.Controls;

            // The menu of a first opening: level 1, the welcome gift's coins, bow 1 in hand.
            Assert.True(run.Hud.MenuPage.ActiveInHierarchy);
            Assert.Equal("Level 1", run.Hud.currentLevelTxt.Text);
            Assert.Equal(Gift.ToString(CultureInfo.InvariantCulture), run.Hud.menuTotalMoneyTxt!.Text);
            Assert.Equal(1, run.Store.GetInt("SelectedBow"));
            Assert.Same(run.Gun(1), CurrentGunSwitch._instance!.currentGun);

            // The store cannot sell a bow yet, and a bow not owned cannot be chosen.
            OpenStore(run);
            Assert.Equal(Gift.ToString(CultureInfo.InvariantCulture), c.Store.Balance.Text);
            run.Tap(c.Store.UnlockButton);
            Assert.True(run.Logged("Cant  Buy"));
            Assert.False(c.Store.Store.UnlockBowPopUp!.ActiveSelf);
            Assert.Equal(Gift, run.Store.GetInt("totalMoney"));
            Assert.Equal(0, run.Store.GetInt("unlockCount"));
            run.Tap(c.Store.Bows[3].GetComponent<UiButton>()!);
            Assert.True(run.Logged("canot load"));
            Assert.Equal(1, run.Store.GetInt("SelectedBow"));
            run.Tap(c.Store.BackButton);
            Assert.False(c.Store.Page.ActiveSelf);
            Assert.True(run.Hud.MenuPage.ActiveSelf);

            // Level 1, won by the autoplayer; its screen pays, and home goes back to the menu.
            TapPlay(run);
            int paid = PlayBriefedLevel(run, 1);
            run.Tap(run.Controls.Home);
            Assert.True(run.Hud.MenuPage.ActiveInHierarchy);
            Assert.False(run.Hud.PreLc.ActiveSelf);
            Assert.Equal("Level 2", run.Hud.currentLevelTxt.Text);
            Assert.Equal(paid.ToString(CultureInfo.InvariantCulture), run.Hud.menuTotalMoneyTxt!.Text);

            // A bow costs more than the first level pays: levels 2 to 4 one after another from their result screens.
            TapPlay(run);
            int interstitials = 0;
            for (int n = 2; n <= 4; n++)
            {
                PlayBriefedLevel(run, n);
                run.Tap(run.Controls.Next);
                // Going on reports the level-complete page: an interstitial, unless the last one is too recent.
                if (run.CloseInterstitial()) interstitials++;
                Assert.False(run.Hud.PreLc.ActiveInHierarchy);
                CheckBriefing(run, n + 1);
            }

            // The first of them shows one; the next two come within the 90 s between interstitials.
            Assert.Equal(1, interstitials);

            // The fifth win fills the gift bar: the gift bow is declined and level 6 opens with a reload.
            PlayBriefedLevel(run, 5);
            Assert.True(run.Host.StepUntil(() => run.Controls.Gift.Page.ActiveInHierarchy, 6), "no gift page after the fifth win");
            GameManager before = GameManager._instance!;
            run.Tap(run.Controls.Gift.DeclineButton);
            Assert.True(run.Host.StepUntil(() => run.Hud.TaskPage.ActiveInHierarchy, 2), "the gift page did not go on to the next level");
            Assert.NotSame(before, GameManager._instance);
            Assert.Equal(0, run.Store.GetInt("progressCount"));
            CheckBriefing(run, 6);
            PlayBriefedLevel(run, 6);
            run.Tap(run.Controls.Home);
            Assert.True(run.Hud.MenuPage.ActiveInHierarchy);
            c = run.Controls;

            // Now the coins buy the first bow of the store's order, which goes into the archer's hands.
            balance = run.Store.GetInt("totalMoney");
            Assert.True(balance >= BowStorePage.UnlockCost, $"six won levels paid only {balance} coins");
            OpenStore(run);
            Assert.Equal(balance.ToString(CultureInfo.InvariantCulture), c.Store.Balance.Text);
            int bought = BowStorePage.UnlockOrder[0] + 1;
            run.Tap(c.Store.UnlockButton);
            balance -= BowStorePage.UnlockCost;
            Assert.Equal(balance, run.Store.GetInt("totalMoney"));
            Assert.Equal(balance.ToString(CultureInfo.InvariantCulture), c.Store.Balance.Text);
            Assert.Equal("true", run.Store.GetString(LoadCurrentBow.UnlockedKey(bought)));
            Assert.Equal(bought, run.Store.GetInt("SelectedBow"));
            Assert.True(c.Store.Store.UnlockBowPopUp!.ActiveSelf);
            Assert.Equal("Select", c.Store.Bows[bought - 1].costTxt!.Text);
            Assert.False(c.Store.Bows[bought - 1].lockImg!.ActiveSelf);
            Assert.True(c.Store.Store.unlockGiftImgs[bought - 1].ActiveSelf);
            AssertBowInHand(run, bought);
            // The pop-up grows in first.
            run.StepSeconds(0.6);
            run.Tap(c.Store.PopUpOkButton);
            Assert.False(c.Store.Store.UnlockBowPopUp.ActiveSelf);

            // Owned bows are chosen from their cards: back to the first and again the new one.
            run.Tap(c.Store.Bows[0].GetComponent<UiButton>()!);
            Assert.Equal(1, run.Store.GetInt("SelectedBow"));
            AssertBowInHand(run, 1);
            run.Tap(c.Store.Bows[bought - 1].GetComponent<UiButton>()!);
            Assert.Equal(bought, run.Store.GetInt("SelectedBow"));
            AssertBowInHand(run, bought);
            Assert.Equal(c.Store.Bows[bought - 1].Transform.Position, c.Store.Store.selectedImg!.Transform.Position);
            run.Tap(c.Store.BackButton);
            Assert.Equal(balance.ToString(CultureInfo.InvariantCulture), run.Hud.menuTotalMoneyTxt!.Text);

            // Settings: music and sound off and on again, each saved at once and heard at once.
            SoundManager sound = SoundManager._instance!;
            AudioSystem mixer = AudioSystem.Of(run.World);
            run.Tap(run.MenuButton("SettingsButton"));
            Assert.True(c.Settings.Page.ActiveInHierarchy);
            run.StepSeconds(1.0);
            run.Tap(c.Settings.MusicButton);
            Assert.Equal(0, run.Store.GetInt("musicKey"));
            Assert.Equal(0f, sound.menuBg!.Volume);
            Assert.Equal(0f, sound.ambienceSound!.Volume);
            Assert.True(c.Settings.Settings.musicOffImg!.ActiveSelf);
            run.Tap(c.Settings.MusicButton);
            Assert.Equal(1, run.Store.GetInt("musicKey"));
            Assert.Equal(1f, sound.menuBg.Volume);
            Assert.True(sound.menuBg.IsPlaying);
            Assert.Equal(1f, mixer.EffectsVolume);
            run.Tap(c.Settings.SoundButton);
            Assert.Equal(0, run.Store.GetInt("soundKey"));
            Assert.Equal(0f, mixer.EffectsVolume);
            Assert.Equal(1f, sound.menuBg.Volume);
            run.Tap(c.Settings.SoundButton);
            Assert.Equal(1, run.Store.GetInt("soundKey"));
            Assert.Equal(1f, mixer.EffectsVolume);
            Assert.True(c.Settings.Settings.soundOnImg!.ActiveSelf);
            run.Tap(c.Settings.CloseButton);
            run.Step();
            Assert.False(c.Settings.Page.ActiveSelf);

            // The next level, up to its briefing, with the new bow.
            level = run.Store.GetInt("unlockedLevels");
            Assert.Equal(7, level);
            TapPlay(run);
            AssertBowInHand(run, bought);
            run.NoErrorsLogged();
        }

        // A second run of the game on the same settings file finds the coins, the bow and the level as they were left.
        using (var again = GameRun.Start(SettingsFile))
        {
            Assert.Null(again.Store.MovedAsidePath);
            int bought = BowStorePage.UnlockOrder[0] + 1;
            Assert.Equal(balance, again.Store.GetInt("totalMoney"));
            Assert.Equal(level, again.Store.GetInt("unlockedLevels"));
            Assert.Equal(bought, again.Store.GetInt("SelectedBow"));
            Assert.Equal("true", again.Store.GetString(LoadCurrentBow.UnlockedKey(bought)));
            Assert.Equal(1, again.Store.GetInt("musicKey"));
            Assert.Equal(1, again.Store.GetInt("soundKey"));

            Assert.True(again.Hud.MenuPage.ActiveInHierarchy);
            Assert.Equal("Level " + level, again.Hud.currentLevelTxt.Text);
            Assert.Equal(balance.ToString(CultureInfo.InvariantCulture), again.Hud.menuTotalMoneyTxt!.Text);
            AssertBowInHand(again, bought);
            OpenStore(again);
            Assert.Equal("Select", again.Controls.Store.Bows[bought - 1].costTxt!.Text);
            Assert.False(again.Controls.Store.Bows[bought - 1].lockImg!.ActiveSelf);
            Assert.True(again.Controls.Store.Bows[1].lockImg!.ActiveSelf);
            again.Tap(again.Controls.Store.BackButton);
            TapPlay(again);
            CheckBriefing(again, level);
            again.NoErrorsLogged();
        }
    }

    /// <summary>The start scene hands over to the loading screen, whose bar and text follow the gameplay scene's load.</summary>
    private static void CheckLoadingScreen(GameRun run)
    {
        Assert.Equal([FrontEndScenes.StartScene, FrontEndScenes.LoadingScene, InGameScene.Name], run.Visited);
        Assert.Equal(InGameScene.BuildIndex, run.World.Scenes.ActiveScene.BuildIndex);
        List<(float Fill, string Text)> frames = run.LoadingFrames;
        Assert.True(frames.Count > 10, $"the loading screen showed only {frames.Count} frames");
        for (int i = 1; i < frames.Count; i++) Assert.True(frames[i].Fill >= frames[i - 1].Fill, $"the bar went back at frame {i}");
        Assert.Equal(0f, frames[0].Fill);
        Assert.Equal("LOADING 0%", frames[0].Text);
        Assert.Equal((1f, "LOADING 100%"), frames[^1]);
        Assert.True(frames.Select(f => f.Fill).Distinct().Count() > 10, "the bar did not move level by level");
        Assert.All(frames, f => Assert.Matches(@"^LOADING \d{1,3}%$", f.Text));
    }

    private static void OpenStore(GameRun run)
    {
        // A later run's first menu visit may bring the unlock-all-bows discount over the menu.
        CloseOffer(run);
        run.Tap(run.MenuButton("Bows"));
        // The page opens 0.4 s after its button, and its cards fly in.
        run.StepSeconds(1.6);
        Assert.False(run.Hud.MenuPage.ActiveSelf);
        Assert.True(run.Controls.Store.Page.ActiveInHierarchy);
        // Every second visit of the store brings the unlock-all-bows offer over it.
        CloseOffer(run);
    }

    /// <summary>The player closes the unlock-all-bows offer when it is up.</summary>
    private static void CloseOffer(GameRun run)
    {
        if (Orchard.Framework.UpgradesInAppPage.instance is not { } offer || !offer.Object.ActiveInHierarchy) return;
        run.StepSeconds(1.2);
        run.Tap(offer.CloseBtn!.GetComponent<Orchard.Engine.UI.UiButton>()!);
        run.StepSeconds(0.2);
        Assert.False(offer.Object.ActiveInHierarchy);
    }

    private static void TapPlay(GameRun run)
    {
        run.Tap(run.Controls.Play);
        Assert.True(run.Host.StepUntil(() => run.Hud.TaskPage.ActiveInHierarchy, 1), "the play button opened no briefing");
        CheckBriefing(run, run.Store.GetInt("unlockedLevels"));
    }

    /// <summary>The briefing of <paramref name="level"/> shows its number, apples and arrows.</summary>
    private static void CheckBriefing(GameRun run, int level)
    {
        run.StepSeconds(0.2);
        LevelData data = GameManager._instance!.allLevels[level - 1].GetComponent<LevelContent>()!.Level;
        TaskPopUp task = run.Controls.Task;
        Assert.Equal("Level " + level, task.lvlNumTxt.Text);
        Assert.Equal(data.TotalTarget.ToString(CultureInfo.InvariantCulture), task.targetTxt.Text);
        Assert.Equal(data.TotalArrows.ToString(CultureInfo.InvariantCulture), task.arrowsTxt.Text);
        Assert.True(GameManager._instance.allLevels[level - 1].ActiveInHierarchy);
    }

    /// <summary>
    /// Plays the level whose briefing is up with the autoplayer, waits for its result screen and checks what it paid:
    /// the level number's coins and the apples', as the screen shows. Returns the new balance.
    /// </summary>
    private static int PlayBriefedLevel(GameRun run, int level)
    {
        int before = run.Store.GetInt("totalMoney");
        Autoplayer player = Autoplayer.Attach(run.World, Seed + (ulong)level);
        bool ended = run.Host.StepUntil(() => player.Outcomes.Count > 0, AutoplayRun.DefaultTimeLimit);
        // The player goes before the result screen: from here on the test's own taps move the game.
        Assert.True(run.World.RemoveSystem(player));
        Assert.True(ended, $"level {level} did not end");
        LevelOutcome outcome = player.Outcomes[0];
        Assert.True(outcome.Won, outcome.ToString());
        Assert.Equal(level, outcome.Level);

        LevelComplete complete = run.Controls.Complete;
        Assert.True(run.Host.StepUntil(() => run.Hud.PreLc.ActiveInHierarchy && complete.canClick, 10), $"level {level} showed no result screen");
        // The apples knocked down, each worth what its level file says.
        GameManager game = GameManager._instance!;
        Apple[] down = game.allLevels[level - 1].GetComponentsInChildren<Apple>(includeInactive: true)
            .Where(a => a.appleObject.GetComponent<SphereCollider>() is { Enabled: false }).ToArray();
        Assert.Equal(game.currentTarget, down.Length);
        Assert.InRange(down.Length, outcome.Required, int.MaxValue);
        int appleCoins = down.Sum(a => a.currentReward);
        Assert.Equal(appleCoins.ToString(CultureInfo.InvariantCulture), complete.appleReward.Text);
        int reward = (CoinsPerLevelNumber * level) + appleCoins;
        Assert.Equal(reward.ToString(CultureInfo.InvariantCulture), complete.rewardTxt.Text);
        Assert.Equal(before + reward, run.Store.GetInt("totalMoney"));
        Assert.Equal((before + reward).ToString(CultureInfo.InvariantCulture), complete.totalMoneyTxt.Text);
        Assert.Equal(level + 1, run.Store.GetInt("unlockedLevels"));
        return before + reward;
    }

    private static void AssertBowInHand(GameRun run, int bow)
    {
        CurrentGunSwitch hand = CurrentGunSwitch._instance!;
        Assert.Same(run.Gun(bow), hand.currentGun);
        Assert.Single(hand.guns, g => g.ActiveSelf);
        Assert.True(hand.currentGun!.ActiveSelf);
        Assert.Same(hand.currentGun.GetComponent<Gun>(), hand._gunInstance);
    }

    /// <summary>
    /// One run of the game as the desktop starts it: the game's scenes registered by the content root, the settings in
    /// a file, build index 0 loaded, frames of 1/60 s, until the gameplay scene's menu is up.
    /// </summary>
    private sealed class GameRun : IDisposable
    {
        private GameRun(SqliteSettingsStore store)
        {
            Store = store;
            Host = new HeadlessHost(Seed, store);
        }

        public HeadlessHost Host { get; }
        public SqliteSettingsStore Store { get; }
        public World World => Host.World;

        /// <summary>The scenes that were active, in order.</summary>
        public List<string> Visited { get; } = new();

        /// <summary>The loading screen's bar and text, one entry per frame it was up.</summary>
        public List<(float Fill, string Text)> LoadingFrames { get; } = new();

        public GameHud Hud => GameManager._instance!._hud;
        public HudControls Controls => Hud.GetComponent<HudControls>()!;

        public SceneObject Gun(int bow) => CurrentGunSwitch._instance!.guns[bow - 1];

        /// <summary>A button of the menu page by its name ("Bows", "SettingsButton").</summary>
        public UiButton MenuButton(string name) => Hud.MenuPage.GetComponentsInChildren<UiButton>().Single(b => b.Object.Name == name);

        public static GameRun Start(string settingsFile)
        {
            ResetStatics();
            // The sounds are made on a worker thread; waiting for them here keeps the loading frames the same every run.
            SoundSet.WarmUp();
            Assert.True(SpinWait.SpinUntil(() => SoundSet.TryShared(out _), TimeSpan.FromSeconds(30)), "the sounds were never made");
            var run = new GameRun(SqliteSettingsStore.Open(settingsFile, new Log()));
            try
            {
                ContentRoot.RegisterScenes(run.World);
                run.AddStandIns();
                run.World.Scenes.Load(0);
                Assert.True(run.Host.StepUntil(() => run.MenuUp() || run.WelcomeUp, maxSeconds: 20), "the game showed neither its menu nor the welcome page");
                if (run.WelcomeUp) run.ClaimWelcomeGift();
                Assert.True(run.Host.StepUntil(run.MenuUp, maxSeconds: 20), "the game never reached its menu");
                run.CloseMenuAd();
                run.Step();
                return run;
            }
            catch
            {
                run.Dispose();
                throw;
            }
        }

        /// <summary>The outside services as the desktop makes them: the ad networks (close controls after 1 s), analytics, toasts.</summary>
        private void AddStandIns()
        {
            World.Application.Network.Mode = NetworkMode.Online;
            var knobs = new SimKnobs();
            SimulatedAdNetworks.DeclareKnobs(knobs);
            knobs.Set("ads.close.seconds", "1");
            World.Services.Set(knobs);
            SimulatedAdNetworks.Install(World, knobs);
            World.Services.Set<IAnalytics>(new SimulatedAnalytics(World.Log, stateDirectory: null, session: "flow"));
            World.Services.Set<IToastService>(new SimulatedToasts(World));
        }

        public bool WelcomeUp => WelcomeGiftPage.instance is { } page && page.Object.ActiveInHierarchy;

        /// <summary>The first run's welcome page: its gift is claimed once the page has come in.</summary>
        private void ClaimWelcomeGift()
        {
            StepSeconds(1.0);
            int before = Store.GetInt("totalMoney");
            Tap(WelcomeGiftPage.instance!.ClaimBtn!.GetComponent<UiButton>()!);
            Assert.False(WelcomeUp);
            Assert.Equal(before + Gift, Store.GetInt("totalMoney"));
        }

        /// <summary>The menu's cross-promotion page, which comes once a launch a second after the menu: closed once its control shows.</summary>
        private void CloseMenuAd()
        {
            if (!Host.StepUntil(() => MenuAdPage.instance?.Page is { ActiveInHierarchy: true }, 2)) return;
            MenuAdPage page = MenuAdPage.instance!;
            Assert.True(Host.StepUntil(() => page.CloseBtn is { ActiveInHierarchy: true }, 5), "the cross-promotion page showed no close control");
            StepSeconds(0.6);
            Tap(page.CloseBtn!.GetComponent<UiButton>()!);
            Assert.False(page.Page!.ActiveInHierarchy);
        }

        /// <summary>Closes the full-screen interstitial that a page report brought up, once its close control shows; false when none came.</summary>
        public bool CloseInterstitial()
        {
            if (!Host.StepUntil(() => World.Overlays.Topmost != null, 0.5)) return false;
            OverlayPage ad = World.Overlays.Topmost!;
            UiButton? close = null;
            Assert.True(Host.StepUntil(() => (close = ad.Root!.GetComponentsInChildren<UiButton>().SingleOrDefault(b => b.Object.Name == "Close" && b.Object.ActiveInHierarchy && b.Interactable)) != null, 5), "the interstitial showed no close control");
            Tap(close!);
            Step();
            Assert.False(ad.IsOpen);
            return true;
        }

        /// <summary>Whether the gameplay scene's menu is up; until then it notes the scenes and the loading screen.</summary>
        private bool MenuUp()
        {
            // Before the first frame the load has not been taken up yet.
            if (World.Time.FrameCount == 0) return false;
            string name = World.Scenes.ActiveScene.Name;
            if (Visited.Count == 0 || Visited[^1] != name) Visited.Add(name);
            if (name == FrontEndScenes.LoadingScene && Loading.instance is { fillBar: { } fill, progressTxt: { } text }) LoadingFrames.Add((fill.FillAmount, text.Text));
            return GameManager._instance is { IsLive: true } game && game._hud.MenuPage.ActiveInHierarchy;
        }

        public void Step() => Host.Step();

        public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

        public bool Logged(string line) => Host.LogLines.Any(l => l.Message == line);

        public void NoErrorsLogged()
        {
            // The framework writes its own progress lines (a run of dashes first) at error level.
            var errors = Host.LogLines.Where(l => l.Level == LogLevel.Error && !l.Message.StartsWith("---", StringComparison.Ordinal)).Select(l => l.Message).ToList();
            Assert.True(errors.Count == 0, string.Join(Environment.NewLine, errors));
        }

        /// <summary>A finger on the button's centre and off again, through the UI's hit test.</summary>
        public void Tap(UiButton button) => Host.Tap(button.GetComponent<UiRect>()!.WindowRect.Center);

        public void Dispose()
        {
            Host.Dispose();
            ResetStatics();
        }

        public static void ResetStatics() => GameStatics.Reset();
    }
}
