using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Orchard.Desktop.Tests.Smoke;
using Orchard.Engine;
using Orchard.Engine.Storage;
using Xunit.Abstractions;

namespace Orchard.Desktop.Tests.Storage;

/// <summary>
/// The real game, played headless by the autoplayer on one data folder and killed with SIGKILL at random moments
/// (during start-up and the file's creation too), again and again. After every kill the saved coins, level and gift
/// progress must be what the game had shown, or the next step it was saving: never a win paid without its level, a
/// level without its coins, a gift bar at or past its end, or a file set aside.
/// </summary>
public sealed partial class GameKillTests(ITestOutputHelper output)
{
    private const int Rounds = 10;
    private const int Seed = 20261224;
    private const int LastLevel = 44;

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    [GeneratedRegex(@"Level (\d+) won: balance (\d+)")]
    private static partial Regex WinLine();

    [GeneratedRegex(@"Gift progress (-?\d+)")]
    private static partial Regex GiftLine();

    [GeneratedRegex(@"Total money (-?\d+)")]
    private static partial Regex StartLine();

    [Fact]
    public async Task Kills_at_random_moments_never_leave_a_half_saved_win_or_a_stuck_gift_bar()
    {
        using var data = new TempDataDir();
        string file = Path.Combine(data.Path, DataPaths.SettingsFileName);
        var random = new Random(Seed);
        // The balance the game showed for each saved level: the win of level L saved with balance B means level L + 1 has B.
        var balanceAt = new Dictionary<int, int> { [1] = 0 };
        var saved = (Level: 1, Money: 0, Progress: 0);
        int wins = 0;

        for (int round = 0; round < Rounds; round++)
        {
            // Early rounds land in start-up and the making of the file; later ones in play, timed from the moment the
            // gameplay scene is up (however long a loaded machine takes to get there).
            bool inPlay = round >= 2;
            int killAfterMs = inPlay ? random.Next(300, 2500) : random.Next(150, 1500);
            string[] lines = await RunAndKillAsync(data.Path, Seed + round, killAfterMs, inPlay);
            string context = $"round {round} (killed {killAfterMs} ms after {(inPlay ? "the gameplay scene opened" : "the start")}), state before {saved}:\n{string.Join('\n', lines.TakeLast(15))}";

            // The game started from what the file held (not from an empty store).
            if (lines.Select(l => StartLine().Match(l)).FirstOrDefault(m => m.Success) is { } start)
                Assert.True(int.Parse(start.Groups[1].Value, CultureInfo.InvariantCulture) == saved.Money, "the game did not start from the saved coins\n" + context);

            int lastShownProgress = saved.Progress;
            bool wrapped = false;
            foreach (string line in lines)
            {
                if (WinLine().Match(line) is { Success: true } win)
                {
                    int level = int.Parse(win.Groups[1].Value, CultureInfo.InvariantCulture);
                    int balance = int.Parse(win.Groups[2].Value, CultureInfo.InvariantCulture);
                    if (level == LastLevel)
                    {
                        // The campaign starts again at level 1 with the coins it has: a new lap, with new balances per level.
                        balanceAt.Clear();
                        balanceAt[1] = balance;
                        wrapped = true;
                    }
                    balanceAt[level + 1] = balance;
                    wins++;
                }
                if (GiftLine().Match(line) is { Success: true } gift) lastShownProgress = int.Parse(gift.Groups[1].Value, CultureInfo.InvariantCulture);
            }

            Assert.True(SettingsCheck(file) == "ok", context);
            Assert.DoesNotContain(Directory.GetFiles(data.Path), f => f.Contains(".damaged-", StringComparison.Ordinal));
            var now = Read(file);

            // Coins and level together: the balance shown with the level, or a win saved just before its line was printed.
            if (balanceAt.TryGetValue(now.Level, out int shown))
            {
                Assert.True(now.Money == shown, $"level {now.Level} saved with {now.Money} coins, shown with {shown}\n" + context);
            }
            else
            {
                Assert.True(balanceAt.TryGetValue(now.Level - 1, out int before), $"level {now.Level} saved, two past anything shown\n" + context);
                int paid = now.Money - before;
                Assert.True(paid >= 70 * (now.Level - 1) && paid <= (70 * (now.Level - 1)) + 2000, $"level {now.Level} saved with {paid} coins paid for it\n" + context);
                balanceAt[now.Level] = now.Money;
            }

            // The gift bar: whole steps, never at or past its end, and what was shown or the step being saved.
            Assert.True(now.Progress is >= 0 and < 100 && now.Progress % 20 == 0 && now.Count * 20 == now.Progress, $"gift bar {now.Progress} with {now.Count} apples\n" + context);
            Assert.True(now.Progress == lastShownProgress || now.Progress == (lastShownProgress + 20) % 100, $"gift bar {now.Progress}, last shown {lastShownProgress}\n" + context);
            Assert.True(now.Level >= saved.Level || wrapped, $"level went back from {saved.Level} to {now.Level}\n" + context);
            saved = (now.Level, now.Money, now.Progress);
            output.WriteLine($"round {round}: killed {killAfterMs} ms after {(inPlay ? "the gameplay scene opened" : "the start")} at level {now.Level}, {now.Money} coins, gift bar {now.Progress}");
        }
        Assert.True(wins >= Rounds, $"only {wins} wins were saved in {Rounds} rounds: the kills came too early to test anything");

        // A clean start after the last kill leaves no half-made file behind.
        await RunAndKillAsync(data.Path, Seed, killAfterMs: 500, afterGameplayOpens: true);
        Assert.DoesNotContain(Directory.GetFiles(data.Path), f => f.Contains(".new-", StringComparison.Ordinal));
    }

    private static (int Level, int Money, int Progress, int Count) Read(string file)
    {
        using SqliteSettingsStore store = SqliteSettingsStore.Open(file, new Log());
        return (store.GetInt("unlockedLevels", 1), store.GetInt("totalMoney"), store.GetInt("currentProgress"), store.GetInt("progressCount"));
    }

    private static string SettingsCheck(string file)
    {
        if (!File.Exists(file)) return "ok";
        using SqliteDatabase connection = SqliteDatabase.Open(file, SqliteOpenMode.ReadOnly);
        return connection.Scalar("PRAGMA integrity_check")?.ToString() ?? "";
    }

    /// <summary>
    /// Starts the game headless with the autoplayer on <paramref name="dataDir"/>, kills it the given time after its
    /// start or after the gameplay scene opened, and returns its log lines.
    /// </summary>
    private static async Task<string[]> RunAndKillAsync(string dataDir, int seed, int killAfterMs, bool afterGameplayOpens)
    {
        var start = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The bare game: the saves under test are the game's own (the framework's welcome gift would be one more).
        foreach (string a in (string[])[GameProcess.GameDll, "--headless", "--framework", "off", "--autoplay", "--log-console", "--data-dir", dataDir, "--seed", seed.ToString(CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        var lines = new List<string>();
        var inGame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task reading = Task.Run(async () =>
        {
            while (await p.StandardOutput.ReadLineAsync() is { } line)
            {
                lock (lines) lines.Add(line);
                if (line.Contains("Scene 'InGame'", StringComparison.Ordinal)) inGame.TrySetResult();
            }
        });
        Task<string> errors = p.StandardError.ReadToEndAsync();
        if (afterGameplayOpens) await Task.WhenAny(inGame.Task, Task.Delay(TimeSpan.FromSeconds(60)));
        await Task.Delay(killAfterMs);
        if (p.HasExited) Assert.Fail($"the game stopped by itself: {await errors}");
        p.Kill();
        await p.WaitForExitAsync();
        await reading.WaitAsync(TimeSpan.FromSeconds(10));
        lock (lines) return lines.ToArray();
    }
}
