using System.Numerics;
using Orchard.Content.Models;
using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>
/// The bow pictures of the store and the gift page, painted from the very bow models the player holds
/// (<see cref="BowBuilder"/>): each model is built in a world of its own, seen from its right side with the arrow's
/// way to the right, and turned so the bow lies on the picture's diagonal. Each bow has one picture, shared. Painting
/// all nineteen takes a noticeable moment, so a page holds its pictures blank (<see cref="Blank"/>) and has them
/// painted when it first opens (<see cref="BowPicturesOnOpen"/>); <see cref="For"/> paints on demand. A blank
/// picture is one transparent pixel (it draws as nothing, at the same square shape), so the bows of a page never
/// opened take no room; painting gives it its <see cref="Size"/> × <see cref="Size"/> pixels.
/// </summary>
public static class BowIcons
{
    public const int Size = 128;

    /// <summary>From the bow's right, upright; turned 45° so the bow runs from bottom left to top right.</summary>
    public static readonly ModelPicture.View Side = new(-Vector3.UnitX, Vector3.UnitY, -45f);

    private static readonly Dictionary<int, Picture> Pictures = new();
    private static readonly HashSet<int> Painted = new();

    /// <summary>The picture object of bow <paramref name="bow"/>, painted or not yet (main thread only).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such bow.</exception>
    public static Picture Blank(int bow)
    {
        if (bow < 1 || bow > BowBuilder.Count) throw new ArgumentOutOfRangeException(nameof(bow), bow, $"Bows are numbered 1 to {BowBuilder.Count}.");
        if (Pictures.TryGetValue(bow, out Picture? picture)) return picture;
        picture = new Picture(1, 1) { Name = "Bow" + bow };
        Pictures[bow] = picture;
        return picture;
    }

    /// <summary>The picture of bow <paramref name="bow"/>, 1 … <see cref="BowBuilder.Count"/>, painted (main thread only).</summary>
    /// <exception cref="ArgumentOutOfRangeException">No such bow.</exception>
    public static Picture For(int bow)
    {
        Picture picture = Blank(bow);
        if (!Painted.Add(bow)) return picture;
        var world = new World();
        try
        {
            SceneObject model = BowBuilder.Build(world, bow);
            Picture painted = ModelPicture.Paint(model, Side, Size, picture.Name);
            picture.Replace(painted.Width, painted.Height, painted.Rgba);
        }
        finally
        {
            world.Shutdown();
        }
        return picture;
    }
}
