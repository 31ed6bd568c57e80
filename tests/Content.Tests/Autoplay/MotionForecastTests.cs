using System.Numerics;
using Orchard.Content.Autoplay;
using Orchard.Content.Tests.Scenes;
using Orchard.Engine;
using Orchard.Engine.Paths;
using Orchard.Game;

namespace Orchard.Content.Tests.Autoplay;

/// <summary>Where the autoplayer expects walkers and vehicles to be is where they go.</summary>
[Collection(WorldCollection.Name)]
public class MotionForecastTests
{
    /// <summary>Level 30's walkers turn corners and pause; level 24's tram drives back and forth with a rider aboard.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(24)]
    public void MoversGoWhereTheForecastSays(int level)
    {
        using var game = new HeadlessGame();
        game.Open(level);
        GameManager manager = GameManager._instance!;
        manager._hud.HideMenu();
        manager.StartGame();
        game.Host.StepSeconds(1);
        SceneObject levelObject = manager.levelManager!.Object;
        var movers = levelObject.GetComponentsInChildren<CharactersAi>().Select(w => w.Transform)
            .Concat(levelObject.GetComponentsInChildren<PathFollower>().Select(p => p.Transform)).ToList();
        Assert.NotEmpty(movers);
        // Points that ride along: each mover's own place and every apple carried by someone on it.
        var riding = new List<(MotionForecast Motion, Transform Point, Vector3 Now)>();
        const int frames = 240;
        FlightForecast timeline = FlightForecast.Predict(game.World, release: frames, slowShot: false, frames);
        foreach (Transform mover in movers)
        {
            MotionForecast motion = MotionForecast.Of(mover, timeline);
            Assert.True(motion.Moves, mover.Object.Name);
            riding.Add((motion, mover, mover.Position));
            foreach (AiCharacter person in mover.Object.GetComponentsInChildren<AiCharacter>())
            {
                foreach (Transform seat in person.applePose.OfType<Transform>()) riding.Add((motion, seat, seat.Position));
            }
        }
        float worst = 0f;
        for (int i = 0; i < frames; i++)
        {
            game.Host.Step();
            foreach (var (motion, point, now) in riding) worst = MathF.Max(worst, Vector3.Distance(point.Position, motion.Follow(now, i)));
        }
        Assert.True(worst < 0.05f, $"a mover is {worst:0.000} m from where it was expected");
    }
}
