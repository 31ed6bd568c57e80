using System.Globalization;
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.Animation;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;
using Orchard.Framework;
using Orchard.Progress;

namespace Orchard.Game;

/// <summary>
/// The level complete screen. Opening it pays the level's coins, advances the saved level, fills one
/// fifth of the gift bar (five wins earn a gift bow) and bursts coin pictures into the coin counter;
/// a rewarded video pays the multiplied reward. Replay, next and home answer only after 4.5 s.
/// </summary>
public class LevelComplete : Behaviour
{
    private const int ProgressStep = 20;

    /// <summary>The progress at which the gift bow is given and the bar starts again.</summary>
    private const int GiftProgress = 100;

    public UiText progressTxt = null!;
    public UiImage progressBar = null!;

    /// <summary>Saved progress when the screen opened: where the bar animation starts.</summary>
    public int currentProgress;

    public int targetProgress;

    /// <summary>Value the bar animation shows now.</summary>
    public float totalProgress;

    public UiSlider? slider;
    public UiImage? progressFill;
    public SceneObject progressPage = null!;
    public SceneObject claimPage = null!;
    public SceneObject giftPage = null!;

    /// <summary>Entries 0 to 3 mark won levels; entry 4 is the gift apple with its own animation.</summary>
    public SceneObject[] progressApples = [];

    public UiText totalMoneyTxt = null!;
    public UiText rewardTxt = null!;
    public UiText rewardMultiplyTxt = null!;
    public AudioClip? bowUnlockedSnd;
    public UiText appleReward = null!;
    public AudioSource? audio;
    public SceneObject retryBtn = null!;
    public SceneObject nextBtn = null!;

    /// <summary>Coin pictures of the claim panel.</summary>
    public SceneObject[] imgs = [];

    /// <summary>Point around which the coin pictures start their flight.</summary>
    public SceneObject pos = null!;

    public float randomMoveTime;

    /// <summary>Replay, next and home answer only once this is set, 4.5 s after opening.</summary>
    public bool canClick;

    // What this opening paid for, so that every watched video pays exactly what the screen offers.
    private int _wonLevel;
    private int _savedBefore;
    private int _levelReward;

    private static int SavedLevel => GameData.Store.GetInt("unlockedLevels");

    protected override void OnStart() => audio = GetComponent<AudioSource>();

    protected override void OnActivate()
    {
        audio ??= GetComponent<AudioSource>();
        retryBtn.SetActive(false);
        nextBtn.SetActive(false);
        Invoke(EnableButtonsWithDelay, 3f);

        totalMoneyTxt.Text = GameData.GetTotalMoney().ToString();

        foreach (SceneObject apple in progressApples) apple.SetActive(false);
        if (progressApples.Length > 4)
        {
            progressApples[4].SetActive(true);
            SetAnimatorEnabled(progressApples[4], false);
        }
        LightApples(GameData.Store.GetInt("progressCount"));

        canClick = false;
        Invoke(EnableCanClick, 4.5f);
        progressPage.SetActive(true);

        _levelReward = GameManager._instance?.levelReward ?? 0;
        _wonLevel = PlayedLevel.Current;
        _savedBefore = SavedLevel;
        appleReward.Text = _levelReward.ToString();
        rewardTxt.Text = (_levelReward + (70 * _wonLevel)).ToString();
        rewardMultiplyTxt.Text = (_levelReward + (280 * _wonLevel)).ToString();

        // The coins and the level are one save: a kill between them would pay a level that stays unwon.
        using (GameData.Store.Group())
        {
            GameData.AddTotalMoney((70L * _wonLevel) + _levelReward);
            // A level chosen in the picker never lowers the progress.
            PlayedLevel.Won(_wonLevel);
        }
        Log.Info($"Level {_wonLevel} won: balance {GameData.GetTotalMoney()}");

        // A bar saved at or past its end (a cycle whose reset was lost) is read as one step before it, so this
        // win completes the cycle instead of climbing past an end that is never met again.
        int saved = Math.Min(GameData.Store.GetInt("currentProgress"), GiftProgress - ProgressStep);
        currentProgress = saved;
        totalProgress = saved + ProgressStep;
        targetProgress = saved + ProgressStep;
        Tween.ValueTo(Object, currentProgress, totalProgress, 1f, value => tweenOnUpdateCallBack((int)MathF.Floor(value)), EaseType.Linear);
        AdManager.instance?.ShowLCMoreGames();
    }

    /// <summary>Leaving the screen, whichever way, takes the more-games tile with it.</summary>
    protected override void OnDeactivate() => AdManager.instance?.HideLCMoreGames();

    public void tweenOnUpdateCallBack(int newValue)
    {
        totalProgress = newValue;
        if (slider != null) slider.Value = newValue;
        if (progressFill != null) progressFill.FillAmount = totalProgress / 100f;

        if (newValue >= targetProgress)
        {
            // One save for the whole step, the gift's reset included: a bar left at its end would never give again.
            using (GameData.Store.Group())
            {
                int count = GameData.Store.GetInt("progressCount") + 1;
                GameData.Store.SetInt("progressCount", count);
                LightApples(count);
                Log.Info("done");
                Invoke(ShowClaimPage, 0f);
                GameData.Store.SetInt("currentProgress", targetProgress);
                if (totalProgress >= GiftProgress)
                {
                    Log.Info("All done");
                    if (progressApples.Length > 4) SetAnimatorEnabled(progressApples[4], true);
                    Invoke(ShowGiftPage, 2f);
                    GameData.Store.SetInt("progressCount", 0);
                    GameData.Store.SetInt("currentProgress", 0);
                }
            }
            Log.Info($"Gift progress {GameData.Store.GetInt("currentProgress")}");
        }

        progressBar.FillAmount = totalProgress / 100f;
        progressTxt.Text = totalProgress.ToString(CultureInfo.InvariantCulture) + " %";
    }

    public void ShowClaimPage()
    {
        claimPage.SetActive(true);
        Invoke(TweenCoins, 0.5f);
    }

    /// <summary>Bursts the coin pictures from around <see cref="pos"/> into their places.</summary>
    public void TweenCoins()
    {
        Vector3 origin = pos.Transform.Position;
        foreach (SceneObject img in imgs)
        {
            // A burst still flying from an earlier call: leave it alone and skip the cash update too.
            if (Tween.Count(img) > 0) return;
            randomMoveTime = Random.Range(-10, 10);
            float startX = origin.X + Random.Range(-5, 5);
            float startY = origin.Y + randomMoveTime;
            Tween.MoveFrom(img, TweenTarget.Axes(x: startX, y: startY), Random.Range(0.1f, 1f), EaseType.EaseInExpo, delay: 0.2f);
            Tween.RotateFrom(img, TweenTarget.Axes(x: 0f, y: 90f), Random.Range(0.1f, 0.5f), EaseType.EaseInExpo, delay: 0.1f);
            Tween.ScaleFrom(img, TweenTarget.Axes(x: 2f, y: 2f), Random.Range(1f, 1.5f), EaseType.Linear, delay: 0.1f);
        }
        Invoke(UpdateCash, 1.5f);
    }

    public void UpdateCash()
    {
        totalMoneyTxt.Text = GameData.GetTotalMoney().ToString();
        Tween.PunchScale(totalMoneyTxt.Object, new Vector3(1.5f, 1.5f, 0f), 0.5f);
    }

    public void ShowGiftPage()
    {
        // The gift page covers this one before the coin burst's cash update comes: the balance shown is the one paid.
        totalMoneyTxt.Text = GameData.GetTotalMoney().ToString();
        giftPage.SetActive(true);
        if (audio != null && bowUnlockedSnd != null)
        {
            audio.Clip = bowUnlockedSnd;
            audio.Play();
        }
    }

    public void EnableButtonsWithDelay()
    {
        retryBtn.SetActive(true);
        nextBtn.SetActive(true);
    }

    public void EnableCanClick()
    {
        canClick = true;
        Log.Info("can click events " + canClick);
    }

    /// <summary>Replays the level just won: the level and gift progress go back, the coins stay paid.</summary>
    public void RetryGame()
    {
        Log.Info("canClick " + canClick);
        if (!canClick) return;
        Log.Info("+++ current level " + SavedLevel);
        using (GameData.Store.Group())
        {
            PlayedLevel.Replay(_wonLevel, _savedBefore);
            // Right after a gift cycle the progress is already back at 0: the replay must not push it below.
            GameData.Store.SetInt("currentProgress", Math.Max(0, GameData.Store.GetInt("currentProgress") - ProgressStep));
            GameData.Store.SetInt("progressCount", Math.Max(0, GameData.Store.GetInt("progressCount") - 1));
        }
        World.Scenes.Load("Loading");
        Loading.nextlevel = "InGame";
    }

    public void ContinueToGame()
    {
        Log.Info("canClick " + canClick);
        if (!canClick) return;
        if (AdManager.instance != null)
        {
            AdManager.instance.RunActions(PageType.LC, SavedLevel, 0);
            FirebaseManager.instance?.Levelcomplete(SavedLevel);
        }
        Object.SetActive(false);
        GameManager? game = GameManager._instance;
        if (game == null) return;
        DeactivateWonLevel(game);
        game.LoadValuesOnStart();
        game._hud.TaskPage.SetActive(true);
    }

    public void Home()
    {
        if (!canClick) return;
        GameManager? game = GameManager._instance;
        if (game == null) return;
        DeactivateWonLevel(game);
        game.LoadHome();
    }

    public void WatchVideoFor500()
    {
        Log.Info("---- MenuWatchVideo Click");
        AdManager.instance?.ShowRewardVideoWithCallback(VideoWatched);
    }

    /// <summary>The framework's answer to the video: watched to the end pays the multiplied reward, every time.</summary>
    public void VideoWatched(bool rewarded)
    {
        if (!rewarded) return;
        GameData.AddTotalMoney((280L * _wonLevel) + _levelReward);
        UpdateCash();
    }

    /// <summary>Switches off the level just won (the saved number is already one past it).</summary>
    private void DeactivateWonLevel(GameManager game) => game.LevelObject(_wonLevel)?.SetActive(false);

    private void LightApples(int count)
    {
        for (int i = 0; i < count && i < progressApples.Length; i++) progressApples[i].SetActive(true);
    }

    private static void SetAnimatorEnabled(SceneObject obj, bool on)
    {
        Animator? animator = obj.GetComponent<Animator>();
        if (animator != null) animator.Enabled = on;
    }
}
