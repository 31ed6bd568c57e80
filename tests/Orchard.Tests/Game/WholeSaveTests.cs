/*
 * Plays a win or a store purchase against a store that records every commit, then checks each
 * recorded state instead of only the final one. Win prepares a level and starting balances, notes
 * how many commits exist, and finishes the level; the tests skip that many commits so that setup
 * writes are not judged. The rules checked are relations between keys, such as coins with level
 * and bar with count, because a save split over two commits would show up as a state where only
 * one side has changed. Sessions come back undisposed, and each caller has to dispose them.
 */
using System.Numerics;
using Orchard.Engine.Storage;
using Orchard.Game;
using Orchard.Tests.Fixtures;
using Orchard.Tests.Progress;
using static Orchard.Tests.Fixtures.CommitRecordingStore;

namespace Orchard.Tests.Game;

/// <summary>
/// Each event that saves several keys saves them in one commit: every state the file passes through (every state a
/// kill could leave) is whole. A bar saved at or past its end still gives the gift.
/// </summary>
public class WholeSaveTests
{
    /// <summary>Plays <paramref name="level"/> to the end of its complete screen's progress step, recording every commit from the last apple on.</summary>
    private static (GameSession Session, CommitRecordingStore Store, int From) Win(int level, int money, int progress, int count)
    {
        var store = new CommitRecordingStore();
        var builder = new GameSceneBuilder();
        // Replaces the level's content with a small layout of its own, so the win depends on one
        // loose apple and not on the real level design.
        builder.Levels[level] = l =>
        {
            l.Targets(1, 3);
            l.LooseApple(new Vector3(0f, LevelBuilder.EyeHeight, 30f));
        };
        var s = new GameSession(builder, store);
        // Balances are written before the level opens and before the commit count is taken, so the
        // session starts from them and they stay out of the recorded range.
        store.SetInt("totalMoney", money);
        store.SetInt("currentProgress", progress);
        store.SetInt("progressCount", count);
        s.OpenInLevel(level);
        int from = store.Commits.Count;
        foreach (Apple apple in s.Builder.Built[level].LooseApples) apple.Blast();
        // Long enough for the complete screen to finish its progress step, but the gift page may
        // still be closed; the test that needs the page steps two more seconds.
        s.StepSeconds(2.55 + 1.2);
        return (s, store, from);
    }

    /// <summary>
    /// Starting bar and count, always 20 per win. The rows cover an empty bar, one that stays below
    /// its end (60 to 80), and one whose next step reaches 100 and so starts again at 0.
    /// </summary>
    public static TheoryData<int, int> Progress => new() { { 0, 0 }, { 60, 3 }, { 80, 4 } };

    [Theory]
    [MemberData(nameof(Progress))]
    public void A_win_is_saved_whole_and_the_gift_step_never_leaves_the_bar_at_its_end(int progress, int count)
    {
        // For level 3 the payment is 70 * 3 + 20 = 230, so the only balances allowed are 1000 and
        // 1230.
        const int level = 3, money = 1000, paid = (70 * level) + 20;
        var (s, store, from) = Win(level, money, progress, count);
        using GameSession _ = s;

        var seen = new List<(int Level, int Money, int Progress, int Count)>();
        foreach (var commit in store.Commits.Skip(from))
        {
            var state = (Int(commit, "unlockedLevels"), Int(commit, "totalMoney"), Int(commit, "currentProgress"), Int(commit, "progressCount"));
            seen.Add(state);
            // Two states are whole: the old level with the old coins, or the next level with the
            // payment added. With level 3 that means (3, 1000) or (4, 1230); (4, 1000) would be a
            // win whose coins were lost.
            Assert.True(state.Item1 == level ? state.Item2 == money : state.Item1 == level + 1 && state.Item2 == money + paid, $"coins and level apart: {state}");
            // Bar and count have to move together, and 100 must never be stored, not even briefly
            // before the reset. From 80 and 4 the save goes straight to 0 and 0.
            Assert.True(state.Item3 == 20 * state.Item4 && state.Item3 < 100, $"gift bar half saved: {state}");
        }
        int after = progress + 20 >= 100 ? 0 : progress + 20;
        // The loop would also accept commits that never record the win, so the last state must be
        // the finished one.
        Assert.Equal((level + 1, money + paid, after, after / 20), seen[^1]);
    }

    public static TheoryData<int, int> StuckBars => new()
    {
        // A cycle whose reset was lost at 100, and one that climbed past it afterwards.
        { 100, 5 },
        { 120, 6 },
        { 180, 9 },
    };

    [Theory]
    [MemberData(nameof(StuckBars))]
    public void A_bar_saved_at_or_past_its_end_gives_the_gift_on_the_next_win_and_starts_again(int progress, int count)
    {
        var (s, store, _) = Win(level: 7, money: 0, progress, count);
        using GameSession session = s;
        LevelComplete screen = s.Scene.Complete;
        // A bar stored at 180 still shows 100 % and not 200 %, so the display is capped while the
        // stored pair has already gone back to zero.
        Assert.Equal("100 %", screen.progressTxt.Text);
        Assert.Equal((0, 0), (store.GetInt("currentProgress"), store.GetInt("progressCount")));
        s.StepSeconds(2);
        Assert.True(screen.giftPage.ActiveSelf);
    }

    [Fact]
    public void A_bow_bought_in_the_store_is_saved_with_its_price_and_the_unlock_count()
    {
        var store = new CommitRecordingStore();
        using var run = new FrontEndHost(store);
        store.SetInt("totalMoney", 1200);
        var scene = new StoreScene();
        run.Open("InGame", scene.Build);
        int from = store.Commits.Count;
        int bow = StoreScene.SoldBows[0];

        // The recording starts after the scene has opened, so only commits caused by this purchase
        // are examined.
        scene.Store.UnlockRandom();

        IReadOnlyDictionary<string, SettingValue>[] commits = store.Commits.Skip(from).ToArray();
        // Without this check an empty list would pass the loop below without testing anything.
        Assert.NotEmpty(commits);
        foreach (var commit in commits)
        {
            // The ownership key may be absent until the purchase, so a missing key counts as not
            // owned.
            bool owned = commit.TryGetValue("bowUnlocked" + bow, out SettingValue v) && v.String == "true";
            bool paid = Int(commit, "totalMoney") == 1200 - StoreScene.UnlockCost;
            // Ownership, price and count must all be old or all be new. Any mixture, such as a
            // paid price without the bow, fails.
            Assert.True(owned == paid && paid == (Int(commit, "unlockCount") == 1), $"owned {owned}, paid {paid}, count {Int(commit, "unlockCount")}");
            // The equipped bow belongs to the same save: a commit that owns the new bow must also
            // select it, and an earlier one must keep the first commit's selection.
            Assert.Equal(owned ? bow : Int(commits[0], "SelectedBow"), Int(commit, "SelectedBow"));
        }
        // Confirms that the purchase took place, since commits showing only the old state would
        // satisfy every check in the loop.
        Assert.True(store.GetString("bowUnlocked" + bow) == "true");
    }
}
