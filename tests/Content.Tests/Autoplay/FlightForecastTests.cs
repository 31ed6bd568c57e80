/*
 * Checks the predicted distance of an arrow from the archer against a real shot, at normal speed
 * and in slow motion. The test draws the bow through the shortcut driver, takes the forecast while
 * the key is still held, then releases and steps the game, comparing once a frame. The forecast
 * has to come before the release so that both start from the same state.
 */
using System.Numerics;
using Orchard.Content.Autoplay;
using Orchard.Content.Tests.Scenes;
using Orchard.Engine;
using Orchard.Engine.Shortcuts;
using Orchard.Game;

namespace Orchard.Content.Tests.Autoplay;

/// <summary>The autoplayer leads moving apples by its forecast of the arrow's flight: the forecast must match the flight.</summary>
[Collection(WorldCollection.Name)]
public class FlightForecastTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheForecastFollowsTheArrowFrameByFrame(bool slowMotion)
    {
        using var game = new HeadlessGame();
        game.Open(level: 2);
        GameManager manager = GameManager._instance!;
        manager._hud.HideMenu();
        manager.StartGame();
        game.Host.StepSeconds(0.3);
        manager.HideTask();
        ShortcutDriver driver = ShortcutDriver.Of(game.World);
        for (int i = 0; i < 40; i++)
        {
            driver.Update(k => k == Key.Space);
            game.Host.Step();
        }
        Assert.True(CurrentGunSwitch._instance!._gunInstance!.canShoot);

        // The release is read at the start of the next frame; the forecast counts that frame as 0.
        if (slowMotion) manager.isLastTarget = true;
        const int frames = 150;
        FlightForecast forecast = FlightForecast.Predict(game.World, release: 0, slowShot: slowMotion, frames);
        Vector3 eye = manager.player.Transform.Position;
        driver.Update(_ => false);
        float worst = 0f;
        int compared = 0;
        for (int i = 0; i < frames; i++)
        {
            game.Host.Step();
            Bullet? arrow = game.World.FindObjectOfType<Bullet>();
            if (arrow == null || !arrow.isAlive) break;
            // Forecast index i pairs with the state after step i + 1, so index 0 is the frame that
            // reads the release.
            worst = MathF.Max(worst, MathF.Abs(Vector3.Distance(arrow.Transform.Position, eye) - forecast.Distance(i)));
            compared++;
        }
        Assert.Equal(slowMotion, game.World.Time.TimeScale < 1f || manager.mainCamera!.GetComponent<SlowMotion>()!.slowDownIncrement > 0f);
        // Without this minimum, a shot that never appeared would leave worst at 0 and pass.
        Assert.True(compared >= 20, $"only {compared} frames of flight");
        Assert.True(worst < 0.02f, $"the forecast is {worst:0.000} m off the arrow over {compared} frames");
    }
}
