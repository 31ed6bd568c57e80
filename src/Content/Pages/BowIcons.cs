using System.Numerics;
using Orchard.Content.Models;
using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>
/// The bow pictures of the store and the gift page, painted from the very bow models the player holds
/// (<see cref="BowBuilder"/>): each model is built in a world of its own, seen from its right side with the arrow's
/// way to the right, and turned so the bow lies on the picture's diagonal. Each picture is made once and shared.
/// </summary>
public static class BowIcons
{
    public const int Size = 128;

    /// <summary>From the bow's right, upright; turned 45° so the bow runs from bottom left to top right.</summary>
    public static readonly ModelPicture.View Side = new(-Vector3.UnitX, Vector3.UnitY, -45f);

    private static readonly Dictionary<int, Picture> Cache = new();

    /// <summary>The picture of bow <paramref name="bow"/>, 1 … <see cref="BowBuilder.Count"/> (main thread only).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such bow.</exception>
    public static Picture For(int bow)
    {
        if (Cache.TryGetValue(bow, out Picture? picture)) return picture;
        var world = new World();
        try
        {
            SceneObject model = BowBuilder.Build(world, bow);
            picture = ModelPicture.Paint(model, Side, Size, "Bow" + bow);
        }
        finally
        {
            world.Shutdown();
        }
        Cache[bow] = picture;
        return picture;
    }
}
