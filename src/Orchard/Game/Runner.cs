using System.Numerics;
using Orchard.Engine;

namespace Orchard.Game;

/// <summary>Runs along world +Z by <see cref="speed"/> units per frame, gaining <see cref="acceleration"/> per second until the speed reaches 1.</summary>
public class Runner : Behaviour
{
    public float speed = 0.01f;
    public float acceleration = 1f;

    protected override void OnFrame()
    {
        if (speed < 1f) speed += acceleration * Time.DeltaTime;
        Transform.Translate(Vector3.UnitZ * speed);
    }
}
