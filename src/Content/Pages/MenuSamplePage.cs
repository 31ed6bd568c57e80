using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>
/// The services framework's sample menu page: its own coin count and one button per framework service,
/// in three columns. It belongs in a scene of the framework's samples, not in the game's flow.
/// </summary>
public static class MenuSamplePage
{
    /// <summary>The buttons in page order, with the operation each calls.</summary>
    public static IReadOnlyList<(string Name, string Label, Func<MenuSample, Action> Operation)> Buttons { get; } =
    [
        ("Play", "PLAY", m => m.PlayClick),
        ("WatchVideo", "WATCH VIDEO", m => m.WatchVideo),
        ("Leaderboard", "LEADERBOARD", m => m.LBClick),
        ("Achievements", "ACHIEVEMENTS", m => m.ACHClick),
        ("MoreGames", "MORE GAMES", m => m.MoreGamesClick),
        ("FacebookLogin", "FB LOGIN", m => m.FBLoginClick),
        ("FacebookShare", "FB SHARE", m => m.FBShareClick),
        ("SubmitScore", "SUBMIT SCORE", m => m.SubmitScore),
        ("ShowAd", "SHOW AD", m => m.ShowAd),
        ("RewardVideo", "REWARD VIDEO", m => m.ShowRewardVideoAd),
        ("Validate", "VALIDATE", m => m.ValidateIronSource),
        ("LoadInterstitial", "LOAD AD 1", m => m.LoadIronSourceAd),
        ("ShowInterstitial", "SHOW AD 1", m => m.ShowIronSourceAd),
        ("ShowNetworkVideo", "VIDEO AD 1", m => m.ShowIronSourceVideoAd),
    ];

    /// <summary>Builds the page under <paramref name="parent"/>, active, and returns its behaviour.</summary>
    public static MenuSample Build(Transform parent)
    {
        UiRect root = UiFactory.CreateRect(parent, "MenuSample").Stretch();
        UiImage panel = PageStyle.Panel(root.Transform, "Panel", new Vector2(1000f, 520f));
        Transform p = panel.Transform;
        PageStyle.Label(p, "Title", "SAMPLE MENU", new Vector2(500f, 60f), new Vector2(0f, 205f), 44f, bold: true, color: PageStyle.Gold);
        PageStyle.Icon(p, "Coin", PageIcons.Coin, new Vector2(40f, 40f), new Vector2(260f, 205f));
        UiText coins = PageStyle.Label(p, "Coins", "", new Vector2(200f, 48f), new Vector2(390f, 205f), 28f, UiAlignment.MiddleLeft, bold: true);

        MenuSample menu = root.Object.AddComponent(new MenuSample { CoinsTxt = coins });
        for (int i = 0; i < Buttons.Count; i++)
        {
            var (name, label, operation) = Buttons[i];
            var at = new Vector2(-320f + (320f * (i % 3)), 140f - (80f * (i / 3)));
            PageStyle.Button(p, name, i == 0 ? PageStyle.Green : PageStyle.Blue, label, new Vector2(290f, 64f), at, 26f).OnClick += operation(menu);
        }
        return menu;
    }
}
