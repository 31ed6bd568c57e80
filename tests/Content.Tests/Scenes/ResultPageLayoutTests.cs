/*
 * Shows the result page without playing the level through, by activating PreLc directly, and
 * measures it after 3.5 seconds of frames. The window size is set before the level opens, and the
 * same checks run at a wide and a narrower shape. The checks compare window rectangles and label
 * texts, not pixels.
 */
using Orchard.Content.Autoplay;
using Orchard.Content.Hud;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Game;

namespace Orchard.Content.Tests.Scenes;

/// <summary>The level complete page as drawn: one progress bar, and a caption beside every number it shows.</summary>
[Collection(WorldCollection.Name)]
public class ResultPageLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void EveryNumberHasItsCaptionAndTheProgressIsOneBar(int width, int height)
    {
        using var game = new HeadlessGame();
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        game.Open(level: 3);
        GameHud hud = GameManager._instance!._hud;
        hud.PreLc.SetActive(true);
        game.Host.StepSeconds(3.5);
        LevelComplete page = game.World.FindObjectOfType<HudControls>()!.Complete;

        Assert.Equal(page.progressBar.Rect!.WindowRect, page.progressFill!.Rect!.WindowRect);
        Assert.Equal(page.progressBar.FillAmount, page.progressFill.FillAmount);

        UiText[] texts = page.Object.GetComponentsInChildren<UiText>().Where(t => t.IsActiveAndEnabled).ToArray();
        foreach (UiText number in (UiText[])[page.appleReward, page.rewardTxt, page.totalMoneyTxt, page.rewardMultiplyTxt])
        {
            Assert.True(int.TryParse(number.Text, out _), $"{number.Object.Name} shows '{number.Text}'");
            // For a number whose left edge is at 400, a caption's right edge must lie above 280
            // and at most at 401. Their vertical spans need only overlap, so labels of different
            // heights still count as one row.
            Rect n = number.WindowRect;
            // A caption: a word label on the same row, just before the number.
            bool captioned = texts.Any(t => t != number && t.Text.Any(char.IsLetter)
                && t.WindowRect.XMax <= n.XMin + 1f && n.XMin - t.WindowRect.XMax < 120f
                && t.WindowRect.YMin < n.YMax && n.YMin < t.WindowRect.YMax);
            Assert.True(captioned, $"{number.Object.Name} ('{number.Text}' at {n}) has no caption beside it");
        }
    }
}
